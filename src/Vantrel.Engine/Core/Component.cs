using System.Collections;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Engine.Timing;

namespace Vantrel.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the entry points a subclass overrides:
/// <see cref="Awake"/> once when the component is created in a live scene, <see cref="Start"/> before its first frame,
/// <see cref="FixedUpdate"/> every physics step, <see cref="Update"/> every frame, <see cref="LateUpdate"/> after all
/// frame updates, and <see cref="OnTriggerEnter"/> when its object's body enters a trigger volume.
/// Inactive objects and disabled components get no calls.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component sits on; set when it is added.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameEngine Engine => Scene.Engine;

    protected GameClock Time => Engine.Clock;

    protected InputState Input => Engine.Input;

    protected PreferencesStore Preferences => Engine.Preferences;

    protected ILog Log => Engine.Log;

    /// <summary>Disabled components get no calls; enabling one on an active object creates it if that has not happened yet.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value && _sceneObject is not null && Scene.IsLive && SceneObject.ActiveInHierarchy)
            {
                Scene.AwakeComponent(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is not null && !SceneObject.IsTemplate && SceneObject.ActiveInHierarchy;

    internal bool IsAttached => _sceneObject is not null;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Destroyed { get; set; }

    internal ComponentCallbacks Callbacks { get; private set; }

    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    /// <summary>Called once per entry when this object's body enters the trigger <paramref name="volume"/>.</summary>
    public virtual void OnTriggerEnter(SceneObject volume)
    {
    }

    /// <summary>Called when the component or its object is destroyed, or its scene is unloaded.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Runs <paramref name="routine"/> each frame after the frame updates; <c>yield return null</c> waits one frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.StartRoutine(this, routine);

    /// <summary>Makes a live copy of a template (or any object) under <paramref name="parent"/>; see <see cref="Scene.Instantiate"/>.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => Scene.Instantiate(original, parent);

    public void Destroy(SceneObject target) => target.Scene.Destroy(target);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on {_sceneObject.Name}";

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = ComponentCallbackCache.Of(GetType());
    }

    /// <summary>
    /// Field-by-field copy used by <see cref="Scene.Instantiate"/>. References to objects and components inside the
    /// copied tree are pointed at their copies; other references are shared. Override <see cref="OnCopied"/> to deep-copy
    /// state of your own.
    /// </summary>
    internal Component CloneInto(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.Destroyed = false;
        copy.Bind(owner);
        return copy;
    }

    /// <summary>Called on a fresh copy, after all its references were remapped and before its creation step.</summary>
    protected virtual void OnCopied(Component original, CopyMap map)
    {
    }

    internal void NotifyCopied(Component original, CopyMap map) => OnCopied(original, map);
}
