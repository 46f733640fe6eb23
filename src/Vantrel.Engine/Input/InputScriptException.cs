namespace Vantrel.Engine.Input;

/// <summary>An input script that cannot be used; the message names the file and, for a bad line, its number.</summary>
public sealed class InputScriptException(string message) : Exception(message);
