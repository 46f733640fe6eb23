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

    private readonly Dictionary<string, object> _built = [];
    private readonly Lock _lock = new();

    private Track_Build_Cache(Track_Data data) => Geometry = Track_Geometry.From(data);

    public Track_Geometry Geometry { get; }

    public static Track_Build_Cache For(Track_Data data) => Caches.GetValue(data, static d => new Track_Build_Cache(d));

    /// <summary>The track's centre line from 0 to 1 across a square, y down, as the menu, the ads and the browser draw it.</summary>
    public static Vector2[] Picture(Track_Data data)
    {
        var cache = For(data);
        return cache.Get("picture", () => cache.Geometry.Picture());
    }

    /// <summary>The value kept under <paramref name="key"/>, made by <paramref name="build"/> the first time.</summary>
    public T Get<T>(string key, Func<T> build)
        where T : class
    {
        lock (_lock)
        {
            if (_built.TryGetValue(key, out var kept))
            {
                return (T)kept;
            }

            var made = build();
            _built[key] = made;
            return made;
        }
    }
}
