using System.Numerics;
using System.Runtime.CompilerServices;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>
/// What building a track computes from its data alone (the sampled geometry, meshes, boxes, the racing line), kept
/// for the next load of the same track: a restart builds the scene again, and this spares it the work that would
/// come out the same. Kept per track data object, which the track library hands out once per track, so a track made
/// from other data (a test's, an edited file's) never meets another's results. What is kept is never changed after
/// it is made: the scene's objects and components are made anew on every load and only point at it.
/// </summary>
internal sealed class Track_Build_Cache
{
    private static readonly ConditionalWeakTable<Track_Data, Track_Build_Cache> Caches = new();

    private readonly Dictionary<string, Lazy<object>> _built = [];
    private readonly Lock _lock = new();

    private readonly Track_Data _data;

    private Track_Build_Cache(Track_Data data) => _data = data;

    /// <summary>The geometry the track's checks measured when its file was read.</summary>
    public Track_Geometry Geometry => Track_Geometry.Of(_data);

    public static Track_Build_Cache For(Track_Data data) => Caches.GetValue(data, static d => new Track_Build_Cache(d));

    /// <summary>The track's centre line from 0 to 1 across a square, y down, as the menu, the ads and the browser draw it.</summary>
    public static Vector2[] Picture(Track_Data data)
    {
        var cache = For(data);
        return cache.Get("picture", () => cache.Geometry.Picture());
    }

    /// <summary>
    /// The value kept under <paramref name="key"/>, made by <paramref name="build"/> the first time. Safe from any
    /// thread: a caller asking for a value that another thread is making (a start-up making the track's parts ahead)
    /// waits for it, and values under other keys are made meanwhile. A value whose making failed is not kept, so the
    /// next caller tries again and meets the fault itself.
    /// </summary>
    public T Get<T>(string key, Func<T> build)
        where T : class
    {
        Lazy<object> entry;
        lock (_lock)
        {
            if (!_built.TryGetValue(key, out entry!))
            {
                entry = new Lazy<object>(build, LazyThreadSafetyMode.ExecutionAndPublication);
                _built[key] = entry;
            }
        }

        try
        {
            return (T)entry.Value;
        }
        catch
        {
            lock (_lock)
            {
                if (_built.TryGetValue(key, out var kept) && kept == entry)
                {
                    _built.Remove(key);
                }
            }

            throw;
        }
    }
}
