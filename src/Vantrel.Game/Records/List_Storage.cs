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
    public static SerialSingleList To_Record(List<float> list) => new(Fields<float>.Items(list), list.Count, Fields<float>.Version(list));

    public static int Version_Of<T>(List<T> list) => Fields<T>.Version(list);

    public static void Set_Version<T>(List<T> list, int version) => Fields<T>.Version(list) = version;

    /// <summary>A list holding the record's array as it was stored (the array is taken over, not copied).</summary>
    public static List<float> From_Record(SerialSingleList record)
    {
        var list = new List<float>();
        Fields<float>.Items(list) = record.Items;
        Fields<float>.Size(list) = record.Count;
        Fields<float>.Version(list) = record.Version;
        return list;
    }

    private static class Fields<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_size")]
        public static extern ref int Size(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }
}
