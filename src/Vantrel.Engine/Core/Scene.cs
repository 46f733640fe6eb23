using System.Collections;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Core;

/// <summary>
/// A tree of scene objects with their components, plus templates that components copy from. A scene is built by a
/// builder while it is not live; when the engine activates it, the creation step of every component runs in
/// hierarchy order.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _templates = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    // Sized up front, with the batch kept between frames, so that a destroy during play makes nothing new.
    private readonly List<SceneObject> _destroyQueue = new(16);
    private readonly List<SceneObject> _destroyBatch = new(16);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly List<Routine> _routines = [];

    // The components that take each per-frame call, in hierarchy order, rebuilt only after the tree changed: a track
    // holds about a thousand objects and a dozen components with frame calls, and the frame loop runs thousands of
    // times a second headless, so walking the whole tree for every call was most of a frame.
    private readonly List<Component> _fixedUpdateTargets = [];
    private readonly List<Component> _updateTargets = [];
    private readonly List<Component> _lateUpdateTargets = [];
    private long _targetsVersion = -1;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True from activation until the scene is unloaded; only a live scene calls its components.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The scene's physics, when something in it needs one (set by the physics layer).</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Scene-wide services owned by this scene (a physics world, a track index...), keyed by type.</summary>
    public SceneServices Services { get; } = new();

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is { IsTemplate: true })
        {
            return CreateInTemplate(name, parent);
        }

        var obj = new SceneObject(this, name, isTemplate: false);
        obj.SetParent(parent);
        if (parent is null)
        {
            // SetParent(null) is a no-op for a fresh object, so add the root here.
            AddRoot(obj);
        }

        return obj;
    }

    /// <summary>Creates the root of a template tree: kept by the scene, never found, called or drawn, copied with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        _templates.Add(obj);
        return obj;
    }

    public IReadOnlyList<SceneObject> Templates => _templates;

    /// <summary>The first active object named <paramref name="name"/>, depth-first from the roots in order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name, byTag: false);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, depth-first from the roots in order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, tag, byTag: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every active object tagged <paramref name="tag"/>, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, result);
        }

        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in hierarchy order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Copies <paramref name="original"/> with its children and components under <paramref name="parent"/> (or as a
    /// root). References inside the copied tree point into the copy. The copy enters active; in a live scene the
    /// creation steps of its components run inside this call.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var map = new CopyMap();
        var copy = CopyTree(original, map);
        foreach (var (source, target) in PairedComponents(original, copy))
        {
            map.RemapFields(target);
            target.NotifyCopied(source, map);
        }

        copy.SetActiveSilently(true);
        if (parent is not null)
        {
            parent.AttachChildForCopy(copy);
        }
        else
        {
            AddRoot(copy);
        }

        if (IsLive && copy.ActiveInHierarchy)
        {
            AwakeSubtree(copy);
        }

        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.DestroyPending || target.IsDestroyed)
        {
            return;
        }

        target.DestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!component.Destroyed)
        {
            component.Destroyed = true;
            _componentDestroyQueue.Add(component);
        }
    }

    public override string ToString() => Name;

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        return routine;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
            StructureChanged();
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        StructureChanged();
    }

    /// <summary>Counts changes to the live tree (objects moved, added or removed, components added or removed).</summary>
    internal long StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Makes the scene live and runs every creation step in hierarchy order.</summary>
    internal void Activate()
    {
        IsLive = true;
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].ActiveSelf)
            {
                AwakeSubtree(_roots[i]);
            }
        }
    }

    internal void AwakeSubtree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        // Index loops: a creation step may add components or children, which are then created in turn.
        for (int i = 0; i < obj.Components.Count; i++)
        {
            AwakeComponent(obj.Components[i]);
        }

        for (int i = 0; i < obj.Children.Count; i++)
        {
            AwakeSubtree(obj.Children[i]);
        }
    }

    internal void AwakeComponent(Component component)
    {
        if (!component.Enabled || component.Destroyed)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            try
            {
                component.Awake();
            }
            catch (Exception e)
            {
                ReportFault(component, nameof(Component.Awake), e);
            }
        }

        if (!component.Started && !component.StartQueued && component.Enabled)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    /// <summary>Runs the start step of every component created since the last pass, in creation order.</summary>
    internal void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed)
                {
                    continue;
                }

                if (c.IsActiveAndEnabled)
                {
                    c.Started = true;
                    try
                    {
                        c.Start();
                    }
                    catch (Exception e)
                    {
                        ReportFault(c, nameof(Component.Start), e);
                    }
                }
            }

            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdate() => Call(ComponentCallbacks.FixedUpdate);

    internal void RunUpdate() => Call(ComponentCallbacks.Update);

    internal void RunLateUpdate() => Call(ComponentCallbacks.LateUpdate);

    /// <summary>
    /// Calls one frame entry point on every started, enabled component of an active object, in hierarchy order. The
    /// state is read at the moment of each call, as a walk of the tree would: a call that deactivates an object
    /// (its own included) spares that object's remaining components and its children.
    /// </summary>
    private void Call(ComponentCallbacks phase)
    {
        var targets = TargetsOf(phase);
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            if (!c.Started || !c.Enabled || c.Destroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case ComponentCallbacks.Update:
                        c.Update();
                        break;
                    case ComponentCallbacks.LateUpdate:
                        c.LateUpdate();
                        break;
                    case ComponentCallbacks.FixedUpdate:
                        c.FixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportFault(c, phase.ToString(), e);
            }
        }
    }

    /// <summary>
    /// A fault in one component's step is logged and the game goes on: one broken display must not end a race
    /// (and with it the record the player just drove).
    /// </summary>
    internal void ReportFault(Component component, string step, Exception e) =>
        Engine.Log.Error($"{component}: {step} failed: {e}");

    private List<Component> TargetsOf(ComponentCallbacks phase)
    {
        if (_targetsVersion != StructureVersion)
        {
            _targetsVersion = StructureVersion;
            _fixedUpdateTargets.Clear();
            _updateTargets.Clear();
            _lateUpdateTargets.Clear();
            for (int i = 0; i < _roots.Count; i++)
            {
                CollectTargets(_roots[i]);
            }
        }

        return phase switch
        {
            ComponentCallbacks.FixedUpdate => _fixedUpdateTargets,
            ComponentCallbacks.Update => _updateTargets,
            _ => _lateUpdateTargets,
        };
    }

    /// <summary>Inactive objects are kept in the lists: activating one changes no list, and the call checks it.</summary>
    private void CollectTargets(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Callbacks & ComponentCallbacks.FixedUpdate) != 0)
            {
                _fixedUpdateTargets.Add(c);
            }

            if ((c.Callbacks & ComponentCallbacks.Update) != 0)
            {
                _updateTargets.Add(c);
            }

            if ((c.Callbacks & ComponentCallbacks.LateUpdate) != 0)
            {
                _lateUpdateTargets.Add(c);
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTargets(children[i]);
        }
    }

    internal void RunRoutines()
    {
        // Routines started during this pass first run in the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsDone)
            {
                routine.Step();
            }
        }

        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Applies destroys requested during the frame.</summary>
    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c.Awoken)
                {
                    CallOnDestroy(c);
                }

                c.SceneObject.RemoveComponent(c);
            }

            _componentDestroyQueue.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++)
            {
                var obj = _destroyBatch[i];
                if (obj.IsDestroyed)
                {
                    continue;
                }

                obj.DetachFromParent();
                MarkDestroyed(obj);
            }

            _destroyBatch.Clear();
        }
    }

    /// <summary>Ends the scene: every created component hears <see cref="Component.OnDestroy"/> and nothing is called again.</summary>
    internal void Unload()
    {
        IsLive = false;
        IsUnloaded = true;
        foreach (var root in _roots.ToArray())
        {
            MarkDestroyed(root);
        }

        _roots.Clear();
        StructureChanged();
        _routines.Clear();
        _startQueue.Clear();
        Services.DisposeAll();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        for (int i = 0; i < obj.Children.Count; i++)
        {
            MarkDestroyed(obj.Children[i]);
        }

        foreach (var c in obj.Components)
        {
            if (c.Awoken && !c.Destroyed)
            {
                c.Destroyed = true;
                CallOnDestroy(c);
            }

            c.Destroyed = true;
        }

        obj.IsDestroyed = true;
    }

    /// <summary>
    /// One component's clean-up that throws must not cut short the others' nor the scene change it is part of: the
    /// next scene would never start and the old one would be left half torn down.
    /// </summary>
    private void CallOnDestroy(Component c)
    {
        try
        {
            c.OnDestroy();
        }
        catch (Exception e)
        {
            ReportFault(c, nameof(Component.OnDestroy), e);
        }
    }

    private static SceneObject? FindIn(SceneObject obj, string key, bool byTag)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? obj.Tag : obj.Name) == key)
        {
            return obj;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> result)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            result.Add(obj);
        }

        foreach (var child in obj.Children)
        {
            CollectTagged(child, tag, result);
        }
    }

    private SceneObject CreateInTemplate(string name, SceneObject parent)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        parent.AttachChildForCopy(obj);
        return obj;
    }

    private SceneObject CopyTree(SceneObject original, CopyMap map)
    {
        var copy = new SceneObject(this, original.Name, isTemplate: false) { Tag = original.Tag };
        copy.SetActiveSilently(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map.Add(original, copy);
        foreach (var component in original.Components)
        {
            var cloned = component.CloneInto(copy);
            copy.AddComponentForCopy(cloned);
            map.Add(component, cloned);
        }

        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed && !child.DestroyPending)
            {
                copy.AttachChildForCopy(CopyTree(child, map));
            }
        }

        return copy;
    }

    private static IEnumerable<(Component Source, Component Target)> PairedComponents(SceneObject source, SceneObject target)
    {
        for (int i = 0; i < source.Components.Count; i++)
        {
            yield return (source.Components[i], target.Components[i]);
        }

        int childIndex = 0;
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed || child.DestroyPending)
            {
                continue;
            }

            foreach (var pair in PairedComponents(child, target.Children[childIndex]))
            {
                yield return pair;
            }

            childIndex++;
        }
    }
}
