namespace Vantrel.Engine.Platform;

/// <summary>The value of one member: a primitive, a string, a nested record or one of the platform's generic lists.</summary>
public readonly struct SerialValue
{
    private readonly object? _reference;
    private readonly int _int;
    private readonly float _single;

    private SerialValue(SerialKind kind, object? reference, int intValue = 0, float single = 0f, string? declaredClass = null, string? declaredLibrary = null)
    {
        Kind = kind;
        _reference = reference;
        _int = intValue;
        _single = single;
        DeclaredClass = declaredClass;
        DeclaredLibrary = declaredLibrary;
    }

    public SerialKind Kind { get; }

    /// <summary>For a null of a class type: the class name written as the member's type (null for an untyped null).</summary>
    public string? DeclaredClass { get; }

    /// <summary>For a null of a class type: the library of <see cref="DeclaredClass"/>, null for the platform's own.</summary>
    public string? DeclaredLibrary { get; }

    public bool IsNull => Kind == SerialKind.Null || (Kind == SerialKind.String && _reference is null);

    public static SerialValue Null => default;

    public static SerialValue FromInt32(int value) => new(SerialKind.Int32, null, intValue: value);

    public static SerialValue FromSingle(float value) => new(SerialKind.Single, null, single: value);

    /// <summary>A string member; null is written as a null of the string type.</summary>
    public static SerialValue FromString(string? value) => new(SerialKind.String, value);

    public static SerialValue FromObject(SerialObject value) => new(SerialKind.Object, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>A null member declared as a class; the class name goes into the member's type information.</summary>
    public static SerialValue NullOf(string className, string? libraryName) => new(SerialKind.Null, null, declaredClass: className, declaredLibrary: libraryName);

    public static SerialValue FromList(SerialSingleList value) => new(SerialKind.SingleList, value ?? throw new ArgumentNullException(nameof(value)));

    public static SerialValue FromList(SerialObjectList value) => new(SerialKind.ObjectList, value ?? throw new ArgumentNullException(nameof(value)));

    public int AsInt32 => Kind == SerialKind.Int32 ? _int : throw Wrong(SerialKind.Int32);

    public float AsSingle => Kind == SerialKind.Single ? _single : throw Wrong(SerialKind.Single);

    public string? AsString => Kind == SerialKind.String ? (string?)_reference : throw Wrong(SerialKind.String);

    public SerialObject AsObject => Kind == SerialKind.Object ? (SerialObject)_reference! : throw Wrong(SerialKind.Object);

    public SerialSingleList AsSingleList => Kind == SerialKind.SingleList ? (SerialSingleList)_reference! : throw Wrong(SerialKind.SingleList);

    public SerialObjectList AsObjectList => Kind == SerialKind.ObjectList ? (SerialObjectList)_reference! : throw Wrong(SerialKind.ObjectList);

    public override string ToString() => Kind switch
    {
        SerialKind.Int32 => _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SerialKind.Single => _single.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SerialKind.String => _reference is null ? "null" : "\"" + _reference + "\"",
        SerialKind.Null => "null",
        _ => _reference!.ToString() ?? Kind.ToString(),
    };

    private InvalidOperationException Wrong(SerialKind wanted) => new($"The member holds {Kind}, not {wanted}.");
}
