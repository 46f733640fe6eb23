using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Core;

/// <summary>
/// Scenes registered by name with a builder. Loading replaces the active scene at the end of a frame, at once or
/// after a background build whose activation can be held back.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private string? _pendingName;
    private AsyncSceneLoad? _pendingAsync;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, string.Empty);
    }

    /// <summary>The scene whose components run; an empty unnamed scene until the first load.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<string> RegisteredNames => _order;

    /// <summary>Scenes made active since the engine started (a restart of a race is one).</summary>
    public int Activations { get; private set; }

    /// <summary>Raised after a new scene became active and its creation steps ran.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name))
        {
            _order.Add(name);
        }

        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        EnsureRegistered(name);
        CancelAsync();
        _pendingName = name;
    }

    /// <summary>Starts building <paramref name="name"/>; see <see cref="AsyncSceneLoad"/>.</summary>
    public AsyncSceneLoad LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        CancelAsync();
        _pendingName = null;
        _pendingAsync = new AsyncSceneLoad(name);
        return _pendingAsync;
    }

    /// <summary>Builds and activates a scene at once, outside the frame loop (start-up and tests).</summary>
    public Scene LoadImmediately(string name)
    {
        EnsureRegistered(name);
        CancelAsync();
        _pendingName = null;
        Activate(Build(name));
        return ActiveScene;
    }

    /// <summary>End-of-frame work: build a pending background load, or swap in a loaded scene.</summary>
    internal void EndOfFrame()
    {
        if (_pendingName is not null)
        {
            var name = _pendingName;
            _pendingName = null;
            Activate(Build(name));
            return;
        }

        var pending = _pendingAsync;
        if (pending is null)
        {
            return;
        }

        if (pending.Built is null)
        {
            pending.Built = Build(pending.SceneName);
            pending.Progress = 0.9f;
            return;
        }

        if (pending.AllowSceneActivation)
        {
            _pendingAsync = null;
            Activate(pending.Built);
            pending.Progress = 1f;
            pending.IsDone = true;
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(_engine, name);
        _builders[name](scene);
        return scene;
    }

    private void Activate(Scene next)
    {
        ActiveScene.Unload();
        ActiveScene = next;
        next.Activate();
        Activations++;
        SceneActivated?.Invoke(next);
    }

    private void CancelAsync()
    {
        if (_pendingAsync is not null)
        {
            _pendingAsync.Cancelled = true;
            _pendingAsync = null;
        }
    }

    private void EnsureRegistered(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
    }
}
