namespace Vantrel.Engine.Core;

/// <summary>The graphics quality levels "Low", "Medium" and "High" and the current one.</summary>
public sealed class QualitySettings
{
    private static readonly string[] LevelNames = ["Low", "Medium", "High"];
    private int _level = 2;

    public IReadOnlyList<string> Names => LevelNames;

    /// <summary>The current level, 0 to 2; High unless set.</summary>
    public int Level => _level;

    public string LevelName => LevelNames[_level];

    /// <summary>Raised when the level changes, so the drawing layer can apply it at once.</summary>
    public event Action<int>? Changed;

    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, LevelNames.Length - 1);
        if (level == _level)
        {
            return;
        }

        _level = level;
        Changed?.Invoke(level);
    }
}
