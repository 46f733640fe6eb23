namespace Vantrel.Engine.Platform;

/// <summary>One named member of a <see cref="SerialObject"/>.</summary>
public readonly record struct SerialMember(string Name, SerialValue Value);
