namespace Vantrel.Engine.Platform;

/// <summary>
/// A class record of the object serializer: the class's name, the library that defines it and its members in
/// order. The serializer gives these no meaning; the owner of the class maps it to its own type.
/// </summary>
public sealed class SerialObject
{
    private readonly List<SerialMember> _members;

    /// <param name="libraryName">The defining library's full name, or null for the platform's own library.</param>
    public SerialObject(string className, string? libraryName, int memberCapacity = 4)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        LibraryName = libraryName;
        _members = new List<SerialMember>(memberCapacity);
    }

    public string ClassName { get; }

    public string? LibraryName { get; }

    /// <summary>The class name without its namespace ("A.B.Ghost_Save" gives "Ghost_Save").</summary>
    public string SimpleName => SimpleNameOf(ClassName);

    public IReadOnlyList<SerialMember> Members => _members;

    /// <summary>Appends a member; members are written in the order they were added.</summary>
    public SerialObject Add(string name, SerialValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _members.Add(new SerialMember(name, value));
        return this;
    }

    public bool TryGet(string name, out SerialValue value)
    {
        foreach (var member in _members)
        {
            if (member.Name == name)
            {
                value = member.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>The member of that name when it holds <paramref name="kind"/>; false otherwise.</summary>
    public bool TryGet(string name, SerialKind kind, out SerialValue value) => TryGet(name, out value) && value.Kind == kind;

    public static string SimpleNameOf(string className)
    {
        int dot = className.LastIndexOf('.');
        return dot < 0 ? className : className[(dot + 1)..];
    }

    public override string ToString() => ClassName;
}
