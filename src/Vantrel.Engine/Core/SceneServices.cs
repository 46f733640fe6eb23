/*
 * Keeps one object per type argument, not per runtime class: one added as an interface is looked
 * up by that interface.
 */
namespace Vantrel.Engine.Core;

/// <summary>Objects that belong to one scene and end with it, found by type.</summary>
public sealed class SceneServices
{
    private readonly Dictionary<Type, object> _items = [];

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        // Runs before anything is stored, so a factory that throws leaves no entry behind.
        var made = create();
        _items[typeof(T)] = made;
        return made;
    }

    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var v) ? (T)v : null;

    internal void DisposeAll()
    {
        foreach (var item in _items.Values)
        {
            (item as IDisposable)?.Dispose();
        }

        // From here Get returns null and GetOrAdd creates anew.
        _items.Clear();
    }
}
