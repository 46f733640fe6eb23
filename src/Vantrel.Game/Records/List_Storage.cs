using System.Runtime.CompilerServices;
using Vantrel.Engine.Platform;

namespace Vantrel.Game.Records;

/// <summary>
/// The element array, count and change counter of the platform's list, which is how a record file stores a list:
/// the array at full capacity with whatever its unused slots hold. Reading them from the list itself writes the same
/// bytes the platform's own serializer writes, and loading puts a file's array straight back into a list.
/// </summary>
internal static class List_Storage
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    private static extern ref float[] Items(List<float> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_size")]
    private static extern ref int Size(List<float> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Version(List<float> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Version<T>(List<T> list);

    public static SerialSingleList To_Record(List<float> list) => new(Items(list), list.Count, Version(list));

    public static int Version_Of<T>(List<T> list) => Version(list);

    public static void Set_Version<T>(List<T> list, int version) => Version(list) = version;

    /// <summary>A list holding the record's array as it was stored (the array is taken over, not copied).</summary>
    public static List<float> From_Record(SerialSingleList record)
    {
        var list = new List<float>();
        Items(list) = record.Items;
        Size(list) = record.Count;
        Version(list) = record.Version;
        return list;
    }
}
