using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Preferences;

/// <summary>
/// The key-value preferences store: integers, floats and texts by key. An absent key reads 0, 0.0 or "". The store
/// lives in one JSON file of the data directory, written whole to a temporary file and renamed over the old one at
/// the end of a frame in which something changed, and at exit; a crash mid-write leaves the old file. A damaged file
/// is set aside (renamed, never deleted) and the game starts with an empty store.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;

    /// <summary>A store kept in <paramref name="directory"/>; null keeps it in memory only.</summary>
    public PreferencesStore(string? directory, ILog log)
    {
        _log = log;
        if (directory is not null)
        {
            _path = Path.Combine(directory, FileName);
            Load();
        }
    }

    public bool IsDirty { get; private set; }

    public string? FilePath => _path;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : string.Empty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        _strings[key] = value ?? string.Empty;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (HasKey(key))
        {
            Forget(key);
            IsDirty = true;
        }
    }

    /// <summary>Writes the store when something changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (IsDirty)
        {
            Flush();
        }
    }

    /// <summary>Writes the store to disk now; true when it is there (or kept in memory by design).</summary>
    public bool Flush()
    {
        IsDirty = false;
        if (_path is null)
        {
            return true;
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log.Error($"preferences could not be written to {_path}: {e.Message}");
            return false;
        }
    }

    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            obj[k] = convert(v);
        }

        return obj;
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject ?? throw new JsonException("not an object");
            Read(root["int"], n => n.GetValue<int>(), _ints);
            Read(root["float"], n => n.GetValue<float>(), _floats);
            Read(root["string"], n => n.GetValue<string>(), _strings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            SetAside(e.Message);
        }
    }

    private static void Read<T>(JsonNode? section, Func<JsonNode, T> read, Dictionary<string, T> into)
    {
        if (section is null)
        {
            return;
        }

        if (section is not JsonObject obj)
        {
            throw new JsonException("section is not an object");
        }

        foreach (var (key, node) in obj)
        {
            into[key] = read(node ?? throw new JsonException($"null value for '{key}'"));
        }
    }

    private void SetAside(string reason)
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(_path!, aside);
            _log.Warning($"preferences file was damaged ({reason}); kept as {aside}, starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences file was damaged ({reason}) and could not be set aside: {e.Message}");
        }
    }
}
