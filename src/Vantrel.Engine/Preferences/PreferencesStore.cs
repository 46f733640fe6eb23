using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Preferences;

/// <summary>
/// The key-value preferences store: integers, floats and texts by key. An absent key reads 0, 0.0 or "". The store
/// lives in one JSON file of the data directory, written whole to a temporary file and renamed over the old one at
/// the end of a frame in which something changed, and at exit; a crash mid-write leaves the old file. A damaged file
/// is set aside (renamed, never deleted) and the game starts with an empty store. A file the game may not read (or
/// something that is not a file) is left alone for the whole run: the store starts empty and keeps this run's changes
/// in memory only, so nothing the player had is overwritten by defaults. A key written twice keeps its last value.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    /// <summary>Far above any real store; a larger file is not ours to parse whole.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;
    private readonly OrderedWriter? _writer;
    private readonly List<(string Key, string Value, string Fallback)> _withdrawn = [];
    private string? _unreadable;
    private bool _writeFailing;
    private bool _dirty;
    private int _retry;

    /// <summary>
    /// A store kept in <paramref name="directory"/>; null keeps it in memory only. With <paramref name="writer"/>, its
    /// writes queue there in order with the game's other file steps.
    /// </summary>
    public PreferencesStore(string? directory, ILog log, OrderedWriter? writer = null)
    {
        _log = log;
        _writer = writer;
        if (directory is not null)
        {
            _path = Path.Combine(directory, FileName);
            Load();
        }
    }

    /// <summary>Whether something changed since the last write, or the last write failed and is to be tried again.</summary>
    public bool IsDirty => _dirty || Volatile.Read(ref _retry) == 1;

    public string? FilePath => _path;

    /// <summary>Why the file is left alone this run (it could not be read), or null when the store is written to it.</summary>
    public string? Unreadable => _unreadable;

    /// <summary>
    /// Looks only among the integers: after SetFloat("k", 2f), GetInt("k") gives 0, with no
    /// conversion.
    /// </summary>
    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : string.Empty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        _strings[key] = value ?? string.Empty;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (HasKey(key))
        {
            Forget(key);
            _dirty = true;
        }
    }

    /// <summary>Writes the store when something changed since the last write (queued on the writer when there is one).</summary>
    public void FlushIfDirty()
    {
        if (IsDirty)
        {
            FlushQueued();
        }
    }

    /// <summary>
    /// Writes the store to disk now; true when it is there (or kept in memory by design). With a writer, the write
    /// is queued behind the file steps before it and this waits for it.
    /// </summary>
    public bool Flush()
    {
        bool written = false;
        FlushQueued(ok => written = ok);
        _writer?.Drain();
        return written;
    }

    /// <summary>
    /// Writes the store as it is now: on the writer, behind every step queued before, or at once without one. Then
    /// <paramref name="then"/> learns, on the same thread and before the next queued step, whether it is on disk.
    /// </summary>
    public void FlushQueued(Action<bool>? then = null)
    {
        var snapshot = Snapshot();
        if (_writer is null)
        {
            bool written = Write(snapshot);
            then?.Invoke(written);
            return;
        }

        _writer.Enqueue(() =>
        {
            bool written = Write(snapshot);
            then?.Invoke(written);
        });
    }

    /// <summary>
    /// Called in a queued step: from now on the file gets <paramref name="fallback"/> for the text
    /// <paramref name="key"/> wherever the store still holds <paramref name="value"/>. A value set in memory ahead of a
    /// write it depends on (a choice of a file not yet on disk) is kept off the disk when that write failed, until
    /// <see cref="EndWithdraw"/>, queued once memory holds the fallback too.
    /// </summary>
    public void Withdraw(string key, string value, string fallback) => _withdrawn.Add((key, value, fallback));

    /// <summary>Queues the end of a <see cref="Withdraw"/>: snapshots taken after this call are written as they are.</summary>
    public void EndWithdraw(string key, string value)
    {
        void End() => _withdrawn.RemoveAll(w => w.Key == key && w.Value == value);
        if (_writer is null)
        {
            End();
        }
        else
        {
            _writer.Enqueue(End);
        }
    }

    /// <summary>
    /// The store as it is now, for a queued step of one's own to <see cref="Write(PreferencesSnapshot)"/> in its order
    /// with other files; the store counts as written from here.
    /// </summary>
    public PreferencesSnapshot Snapshot()
    {
        _dirty = false;
        Volatile.Write(ref _retry, 0);
        return new PreferencesSnapshot(new(_ints, StringComparer.Ordinal), new(_floats, StringComparer.Ordinal), new(_strings, StringComparer.Ordinal));
    }

    /// <summary>
    /// Writes a snapshot to the file; true when it is there (or kept in memory by design). Call it from a step on the
    /// writer (or, without one, from the main thread): only there are the write's failure state and withdrawals kept.
    /// </summary>
    public bool Write(PreferencesSnapshot snapshot)
    {
        if (_path is null)
        {
            return true;
        }

        if (_unreadable is not null)
        {
            // The player's real values may still be in that file: defaults must never replace them.
            return false;
        }

        foreach (var (key, value, fallback) in _withdrawn)
        {
            if (snapshot.Strings.TryGetValue(key, out var held) && held == value)
            {
                snapshot.Strings[key] = fallback;
            }
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, Serialize(snapshot));
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"preferences are written to {_path} again");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the end of every frame until it works.
            Volatile.Write(ref _retry, 1);
            if (!_writeFailing)
            {
                // Written once, not once a frame.
                _writeFailing = true;
                _log.Error($"preferences could not be written to {_path}: {e.Message}");
            }

            return false;
        }
    }

    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private static byte[] Serialize(PreferencesSnapshot snapshot)
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(snapshot.Ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(snapshot.Floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(snapshot.Strings, v => JsonValue.Create(v)),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        // Ordinal order makes the output depend on the contents alone, not on the order of
        // insertion.
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            obj[k] = convert(v);
        }

        return obj;
    }

    private void Load()
    {
        var bytes = RegularFile.ReadAllBytes(_path!, MaxFileBytes, out string? problem);
        if (bytes is null)
        {
            if (problem is not null)
            {
                _unreadable = problem;
                _log.Warning($"preferences file {_path} cannot be read ({problem}); starting with defaults, this run's changes are kept in memory and the file is left as it is");
            }

            return;
        }

        var repeated = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }

            // In file order, so a key written twice, in one section or in two, keeps the value written last.
            foreach (var section in document.RootElement.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "int":
                        Read(section.Value, ReadInt, _ints, repeated);
                        break;
                    case "float":
                        Read(section.Value, ReadFloat, _floats, repeated);
                        break;
                    case "string":
                        Read(section.Value, ReadString, _strings, repeated);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            SetAside(e.Message);
            return;
        }

        if (repeated.Count > 0)
        {
            _log.Warning($"preferences file {_path} holds {Names(repeated)} more than once; the last value is used");
        }
    }

    private void Read<T>(JsonElement section, Func<string, JsonElement, T> read, Dictionary<string, T> into, List<string> repeated)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("section is not an object");
        }

        foreach (var entry in section.EnumerateObject())
        {
            var value = read(entry.Name, entry.Value);
            if (HasKey(entry.Name))
            {
                if (!repeated.Contains(entry.Name, StringComparer.Ordinal))
                {
                    repeated.Add(entry.Name);
                }

                Forget(entry.Name);
            }

            into[entry.Name] = value;
        }
    }

    private static int ReadInt(string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) ? v : throw new JsonException($"'{key}' is not an int");

    private static float ReadFloat(string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float v) ? v : throw new JsonException($"'{key}' is not a float");

    private static string ReadString(string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new JsonException($"'{key}' is not a string");

    private static string Names(List<string> keys)
    {
        const int Shown = 10;
        var names = string.Join(", ", keys.Take(Shown).Select(k => $"'{k}'"));
        return keys.Count > Shown ? $"{names} and {keys.Count - Shown} more keys" : (keys.Count == 1 ? "the key " + names : "the keys " + names);
    }

    private void SetAside(string reason)
    {
        // The UTC time, to the millisecond, keeps the names of successive damaged files apart.
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(_path!, aside);
            _log.Warning($"preferences file was damaged ({reason}); kept as {aside}, starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed rename is only logged, so construction still completes with empty maps.
            _log.Error($"preferences file was damaged ({reason}) and could not be set aside: {e.Message}");
        }
    }
}
