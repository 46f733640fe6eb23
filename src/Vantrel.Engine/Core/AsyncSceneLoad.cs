namespace Vantrel.Engine.Core;

/// <summary>
/// A scene being loaded in the background. Progress rises to 0.9 once the scene is built; while
/// <see cref="AllowSceneActivation"/> is false it stays there. Once allowed, the new scene replaces the old one at
/// the end of a frame and the load is done.
/// </summary>
public sealed class AsyncSceneLoad
{
    internal AsyncSceneLoad(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    internal Scene? Built { get; set; }

    internal bool Cancelled { get; set; }
}
