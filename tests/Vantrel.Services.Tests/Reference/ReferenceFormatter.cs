using System.Runtime.Serialization.Formatters.Binary;

namespace Vantrel.Services.Tests.Reference;

/// <summary>The platform's reference serializer, bound to the game's names.</summary>
public static class ReferenceFormatter
{
    private static BinaryFormatter Create() => new() { Binder = new GameNamesBinder() };

    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        Create().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>The reference serializer's bytes for the game's own classes, under their own names.</summary>
    public static byte[] SerializeAsIs(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return Create().Deserialize(stream);
    }
}
