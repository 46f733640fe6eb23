namespace Vantrel.Engine.Platform;

/// <summary>What a member of a <see cref="SerialObject"/> holds.</summary>
public enum SerialKind
{
    /// <summary>No value; <see cref="SerialValue.DeclaredClass"/> may name the member's declared class.</summary>
    Null,
    Int32,
    Single,

    /// <summary>A string; may be null.</summary>
    String,
    Object,
    SingleList,
    ObjectList,
}
