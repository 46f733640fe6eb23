using System.Globalization;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Core;

/// <summary>
/// The graphics quality levels "Low", "Medium" and "High" and the current one. The engine keeps the current level
/// across runs in a small file of its own in the data directory (High on a first start); a level set for one run
/// only is not kept.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The engine's own file in the data directory; it is not one of the game's preferences.</summary>
    public const string FileName = "engine-quality.txt";

    private static readonly string[] LevelNames = ["Low", "Medium", "High"];
    private int _level = 2;
    private string? _storePath;

    public IReadOnlyList<string> Names => LevelNames;

    /// <summary>The current level, 0 to 2; High unless set.</summary>
    public int Level => _level;

    public string LevelName => LevelNames[_level];

    /// <summary>What the current level draws.</summary>
    public QualityProfile Profile => QualityProfile.For(_level);

    /// <summary>Raised when the level changes, so the drawing layer can apply it at once.</summary>
    public event Action<int>? Changed;

    /// <summary>Sets the level and keeps it for the next runs.</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, LevelNames.Length - 1);
        Save(level);
        Apply(level);
    }

    /// <summary>Sets the level for this run only (the command line's choice); the kept level stays as it was.</summary>
    public void SetLevelForThisRun(int level) => Apply(Math.Clamp(level, 0, LevelNames.Length - 1));

    /// <summary>Reads the kept level from <paramref name="path"/> and keeps later changes there.</summary>
    internal void AttachStore(string path)
    {
        _storePath = path;
        // A missing or unreadable file, or one that is no regular file, counts as a first start.
        if (Platform.RegularFile.ReadAllBytes(path, 64, out _) is { } bytes
            && int.TryParse(System.Text.Encoding.UTF8.GetString(bytes).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored)
            && stored >= 0 && stored < LevelNames.Length)
        {
            _level = stored;
        }
    }

    private void Apply(int level)
    {
        if (level == _level)
        {
            return;
        }

        _level = level;
        Changed?.Invoke(level);
    }

    private void Save(int level)
    {
        if (_storePath is null)
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(_storePath, System.Text.Encoding.ASCII.GetBytes(level.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The level still applies for this run; it is only not kept.
        }
    }
}
