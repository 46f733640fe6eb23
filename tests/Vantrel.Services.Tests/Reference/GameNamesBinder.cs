/*
 * Swaps type names between this test namespace and the game's, in both directions, using one table
 * of class names and namespaces. When an object is written, BindToName passes the type's full name
 * through ToGame. When a stream is read, BindToType makes the opposite replacements and loads the
 * resulting type. A class missing from the table keeps its test namespace in the stream, so a new
 * twin class needs an entry there.
 */
using System.Runtime.Serialization;

namespace Vantrel.Services.Tests.Reference;

/// <summary>
/// Makes the reference serializer write and read these test classes under the game's class and library names, so
/// that its files and the game's can be compared byte for byte.
/// </summary>
public sealed class GameNamesBinder : SerializationBinder
{
    public const string GameLibrary = "Vantrel.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string TestNamespace = "Vantrel.Services.Tests.Reference.";

    private static readonly Dictionary<string, string> GameNamespaces = new()
    {
        [nameof(Ghost_Save)] = "Vantrel.Game.Ghost.",
        [nameof(Vector3_Serial)] = "Vantrel.Game.Ghost.",
        [nameof(Zwischenzeiten)] = "Vantrel.Game.Records.",
        [nameof(Track_Stats)] = "Vantrel.Game.Records.",
    };

    private static readonly string TestLibrary = typeof(GameNamesBinder).Assembly.FullName!;

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = null;
        typeName = null;
        string full = serializedType.FullName!;
        // The namespace is searched for anywhere in the name because a generic list of
        // Vector3_Serial carries it inside its type argument.
        if (!full.Contains(TestNamespace, StringComparison.Ordinal))
        {
            return;
        }

        typeName = ToGame(full);
        // A list of test classes lives in the platform's library, so its assembly name stays null
        // and the formatter keeps its own.
        if (serializedType.Assembly == typeof(GameNamesBinder).Assembly)
        {
            assemblyName = GameLibrary;
        }
    }

    public override Type? BindToType(string assemblyName, string typeName)
    {
        string mapped = typeName;
        foreach (var (name, space) in GameNamespaces)
        {
            mapped = mapped.Replace(space + name, TestNamespace + name, StringComparison.Ordinal);
        }

        mapped = mapped.Replace(GameLibrary, TestLibrary, StringComparison.Ordinal);
        // No game name was found, so null leaves the lookup to the formatter.
        if (mapped == typeName)
        {
            return null;
        }

        string library = assemblyName == GameLibrary ? TestLibrary : assemblyName;
        return Type.GetType(mapped + ", " + library, throwOnError: true);
    }

    private static string ToGame(string full)
    {
        foreach (var (name, space) in GameNamespaces)
        {
            full = full.Replace(TestNamespace + name, space + name, StringComparison.Ordinal);
        }

        return full.Replace(TestLibrary, GameLibrary, StringComparison.Ordinal);
    }
}
