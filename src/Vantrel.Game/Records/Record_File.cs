using System.Buffers;
using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;
using Vantrel.Engine.Platform;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>
/// Reading and writing the game's record files through the platform's object serializer. A file is always written
/// whole and renamed into place, so a crash or a full disk never leaves half a record behind. The game's own saves
/// are queued on the engine's writer (<see cref="Queue_Write"/>): serialized in the frame, on disk a little later, in
/// their order; until then a read of the file gets the queued bytes, as it will once they are written.
/// </summary>
internal static class Record_File
{
    private static readonly ArrayBufferWriter<byte> Buffer = new(64 * 1024);

    // Queued and not yet written, by full path; the newest queued bytes of a path are its content for a reader.
    private static readonly ConcurrentDictionary<string, ReadOnlyMemory<byte>> Queued = new(StringComparer.Ordinal);

    /// <summary>The game's library as the files name it.</summary>
    public static string Library { get; } = typeof(Record_File).Assembly.FullName!;

    public static void Write(string path, SerialObject root)
    {
        var serializer = Game_Platform.Get<IObjectSerializer>();
        // One buffer for every save: the game saves on its main thread only, one file at a time.
        Buffer.ResetWrittenCount();
        serializer.Serialize(root, Buffer);
        AtomicFile.WriteAllBytes(path, Buffer.WrittenSpan);
    }

    /// <summary>
    /// Queues a whole-file write of <paramref name="root"/>, serialized now (what it refers to may change right after).
    /// A failure is logged as <paramref name="failure"/> and the error's message; <paramref name="written"/> learns the
    /// outcome on the writer, before its next step.
    /// </summary>
    public static void Queue_Write(string path, SerialObject root, string failure, Action<bool>? written = null)
    {
        var log = Game_Platform.Log;
        var writer = Game_Platform.Engine.Writer;
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = To_Bytes(root);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            log.Warning(failure + e.Message);
            writer.Enqueue(() => written?.Invoke(false));
            return;
        }

        Queue_Bytes(path, bytes, failure, written);
    }

    /// <summary>As <see cref="Queue_Write"/>, for a file's bytes made already.</summary>
    public static void Queue_Bytes(string path, ReadOnlyMemory<byte> bytes, string failure, Action<bool>? written = null)
    {
        var log = Game_Platform.Log;
        string key = Hold(path, bytes);
        Game_Platform.Engine.Writer.Enqueue(() =>
        {
            bool ok;
            try
            {
                ok = Write_Now(path, bytes, failure, log);
            }
            finally
            {
                Release(key, bytes);
            }

            written?.Invoke(ok);
        });
    }

    /// <summary>
    /// Makes <paramref name="bytes"/> what a read of <paramref name="path"/> gets until <see cref="Release"/>: a file
    /// queued for writing reads as written. Returns the key to release it by.
    /// </summary>
    public static string Hold(string path, ReadOnlyMemory<byte> bytes)
    {
        string key = Path.GetFullPath(path);
        Queued[key] = bytes;
        return key;
    }

    /// <summary>Ends a <see cref="Hold"/> once the write is done or failed; a newer hold of the same path stays.</summary>
    public static void Release(string key, ReadOnlyMemory<byte> bytes) => Queued.TryRemove(KeyValuePair.Create(key, bytes));

    /// <summary>Writes <paramref name="bytes"/> whole to <paramref name="path"/>; false, with <paramref name="failure"/> and the reason logged, when it could not.</summary>
    public static bool Write_Now(string path, ReadOnlyMemory<byte> bytes, string failure, ILog log)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes.Span);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning(failure + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Grows the buffer records are serialized into to <paramref name="bytes"/> ahead of a save that size: growing it
    /// inside the save makes large arrays that can set off a full collection in that frame.
    /// </summary>
    public static void Reserve(int bytes)
    {
        if (Buffer.Capacity < bytes)
        {
            Buffer.ResetWrittenCount();
            Buffer.GetSpan(bytes);
            Buffer.ResetWrittenCount();
        }
    }

    /// <summary>
    /// The bytes a file of <paramref name="root"/> would hold: at the start of <paramref name="space"/> when they fit
    /// there (the caller gives that array away with them), else in a new array.
    /// </summary>
    public static ReadOnlyMemory<byte> To_Bytes(SerialObject root, byte[]? space = null)
    {
        var serializer = Game_Platform.Get<IObjectSerializer>();
        Buffer.ResetWrittenCount();
        serializer.Serialize(root, Buffer);
        var written = Buffer.WrittenSpan;
        if (space is null || space.Length < written.Length)
        {
            return written.ToArray();
        }

        written.CopyTo(space);
        return space.AsMemory(0, written.Length);
    }

    /// <summary>
    /// Runs the serializer once over <paramref name="root"/> without touching the disk, so the first real save (the
    /// finish of a race) does not pay for the serializer's first use in the frame it happens.
    /// </summary>
    public static void Warm_Up(SerialObject root)
    {
        var serializer = Game_Platform.TryGet<IObjectSerializer>();
        if (serializer is null)
        {
            // Nothing to save with, so nothing to prepare: the first save reports the missing serializer itself.
            return;
        }

        var scratch = new ArrayBufferWriter<byte>(4 * 1024);
        serializer.Serialize(root, scratch);
    }

    /// <summary>
    /// The root record of the file, or null for a missing, unreadable, oversized or damaged file, or for something that
    /// is not a regular file (a FIFO or a device would hang or flood the reader).
    /// </summary>
    /// <param name="rented">
    /// When given, the float arrays of flat record lists are rented from the shared pool and added here; the caller
    /// returns them (<see cref="Return"/>) once it has copied what it needs, and uses the record no more.
    /// </param>
    public static SerialObject? Read(string path, List<float[]>? rented = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (!Queued.IsEmpty && Queued_Bytes(path) is { } queued)
        {
            try
            {
                return Deserialize(Game_Platform.Get<IObjectSerializer>(), queued.Span, rented);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }

        if (!Path.Exists(path))
        {
            return null;
        }

        var serializer = Game_Platform.Get<IObjectSerializer>();
        byte[]? bytes = null;
        try
        {
            using SafeFileHandle? handle = RegularFile.OpenRead(path, serializer.MaxMessageBytes, out long length, out string? problem);
            if (handle is null)
            {
                if (problem is not null)
                {
                    Game_Platform.Log.Warning($"{path} is not read: {problem}");
                }

                return null;
            }

            bytes = ArrayPool<byte>.Shared.Rent((int)length);
            int read = RegularFile.ReadInto(handle, bytes.AsSpan(0, (int)length));
            return Deserialize(serializer, bytes.AsSpan(0, read), rented);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        finally
        {
            if (bytes is not null)
            {
                ArrayPool<byte>.Shared.Return(bytes);
            }
        }
    }

    private static SerialObject Deserialize(IObjectSerializer serializer, ReadOnlySpan<byte> message, List<float[]>? rented) =>
        rented is null ? serializer.Deserialize(message) : serializer.Deserialize(message, ArrayPool<float>.Shared, rented);

    /// <summary>Gives back the arrays a <see cref="Read"/> rented, and forgets them.</summary>
    public static void Return(List<float[]> rented)
    {
        foreach (var array in rented)
        {
            ArrayPool<float>.Shared.Return(array);
        }

        rented.Clear();
    }

    private static ReadOnlyMemory<byte>? Queued_Bytes(string path)
    {
        try
        {
            return Queued.TryGetValue(Path.GetFullPath(path), out var bytes) ? bytes : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// Moves a file of an older layout to its current place. A file already at the destination is newer and wins; the
    /// old one is then left where it is. The copy is written whole before the old file goes.
    /// </summary>
    public static void Move_Old(string old_path, string new_path)
    {
        try
        {
            if (!File.Exists(old_path) || Path.Exists(new_path))
            {
                return;
            }

            var bytes = RegularFile.ReadAllBytes(old_path, Game_Platform.TryGet<IObjectSerializer>()?.MaxMessageBytes ?? int.MaxValue, out string? problem);
            if (bytes is null)
            {
                if (problem is not null)
                {
                    Game_Platform.Log.Warning($"File move failed: {old_path}: {problem}");
                }

                return;
            }

            AtomicFile.WriteAllBytes(new_path, bytes);
            File.Delete(old_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game_Platform.Log.Warning($"File move failed: {e.Message}");
        }
    }

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game_Platform.Log.Warning($"File delete failed: {e.Message}");
        }
    }

    public static string Class_Text(int speed_class) => speed_class.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Stats_Directory(string data, string track) => Path.Combine(data, track, "Stats");
}
