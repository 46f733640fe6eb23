using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Scatters a track's scenery beside the road, the same way on every run (seeded by the track's name): every model
/// keeps its footprint clear of the barriers and of the other large models, and stands on the ground.
/// </summary>
internal static class Track_Scenery_Placer
{
    private const int Tries = 16;
    private const int Variants = 3;
    private const float Small_Draw_Distance = 420f;

    /// <summary>One model of the scenery, worked out from the track's data alone and kept with its build.</summary>
    /// <param name="Small">Vanishes into the fog well before the view ends: drawn no further than the small things' distance.</param>
    internal sealed record Placement(string Name, Mesh Mesh, bool Fronds, Vector3 Position, float Scale, Quaternion Rotation, int Detail,
        bool Casts_Shadows, float Draw_Distance, bool Small);

    /// <summary>Makes the scenery's objects under <paramref name="root"/> where <see cref="Plan"/> put them.</summary>
    public static List<SceneObject> Place(Scene scene, SceneObject root, IReadOnlyList<Placement> plan, Material solid, Material fronds)
    {
        var parent = scene.CreateObject("Scenery", root);
        var placed = new List<SceneObject>(plan.Count);
        foreach (var p in plan)
        {
            var obj = scene.CreateObject(p.Name, parent);
            obj.Transform.Position = p.Position;
            obj.Transform.LocalScale = new Vector3(p.Scale);
            obj.Transform.Rotation = p.Rotation;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = p.Mesh;
            renderer.Material = p.Fronds ? fronds : solid;
            renderer.DetailLevel = p.Detail;
            renderer.CastShadows = p.Casts_Shadows;
            renderer.DrawDistance = p.Small ? MathF.Min(Small_Draw_Distance, scene.Engine.Quality.Profile.DrawDistance) : p.Draw_Distance;
            placed.Add(obj);
        }

        return placed;
    }

    /// <summary>Where every model of the track's scenery stands, in the order its objects are made.</summary>
    public static List<Placement> Plan(Track_Data data, Track_Geometry g, Track_Terrain terrain)
    {
        var random = new Seeded(data.Name);
        var placed = new List<Placement>();
        var large = new List<(Vector2 Center, float Radius)>();
        float barrier = Track_Layout.Barrier_Outer(data.RoadWidth);
        int serial = 0;
        if (data.Theme.Landmark is { } landmark)
        {
            placed.Add(Plan_Landmark(landmark, data.Theme.Snow, g, terrain, barrier, large));
        }

        // Buildings and landmarks first, so trees grow round them rather than through them.
        foreach (var entry in data.Theme.Scenery.OrderBy(e => Track_Models.Is_Landmark(e.Kind) ? 0 : 1))
        {
            var meshes = new Mesh[Variants];
            for (int v = 0; v < Variants; v++)
            {
                meshes[v] = entry.Kind == Scenery_Kind.Flag ? Track_Models.Flag(data.Theme.Flag!, v) : Track_Models.Build(entry.Kind, v, data.Theme.Snow);
            }

            var ownPlaced = new List<Vector3>();
            for (int n = 0; n < entry.Count; n++)
            {
                float scale = entry.Scale * (0.8f + (0.4f * random.Next()));
                float footprint = Track_Models.Footprint(entry.Kind) * scale;
                if (!TryFind(g, random, entry, n, barrier, footprint, large, ownPlaced, out var position))
                {
                    continue;
                }

                position.Y = terrain.HeightAt(position);
                Quaternion rotation;
                if (Track_Models.Faces_Road(entry.Kind))
                {
                    rotation = Facing_Road(g, position);
                }
                else if (Track_Models.Faces_Traffic(entry.Kind))
                {
                    var ahead = g.Forward[g.Nearest(position)];
                    rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
                }
                else
                {
                    rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Next() * MathF.Tau);
                }

                // Low keeps every other model close to the road and a third of those further out.
                bool close = g.DistanceToCentre(position) - footprint < barrier + 40f;
                int detail = Track_Models.Is_Landmark(entry.Kind) ? 0 : close ? serial++ % 2 : serial++ % 3;
                placed.Add(new Placement(
                    entry.Kind + "_" + (n + 1), meshes[n % Variants], entry.Kind == Scenery_Kind.Palm, position, scale, rotation, detail,
                    Casts_Shadows: entry.Kind != Scenery_Kind.Tulip_Field,
                    Draw_Distance: entry.Kind == Scenery_Kind.Mountain ? 3000f : 0f,
                    Small: entry.Kind != Scenery_Kind.Mountain && !Track_Models.Is_Landmark(entry.Kind)));
                if (footprint > 4f)
                {
                    large.Add((new Vector2(position.X, position.Z), footprint));
                }

                ownPlaced.Add(position);
            }
        }

        return placed;
    }

    /// <summary>
    /// The country's landmark where its data puts it: that far along the lap, on that side, that far beyond the
    /// barrier; moved further out while another part of the circuit passes too close.
    /// </summary>
    private static Placement Plan_Landmark(Track_Landmark landmark, bool snow, Track_Geometry g, Track_Terrain terrain, float barrier,
        List<(Vector2 Center, float Radius)> large)
    {
        int i = g.Wrap((int)MathF.Round(landmark.At / g.Spacing));
        float footprint = Track_Models.Footprint(landmark.Kind) * landmark.Scale;
        float away = barrier + footprint + landmark.Distance;
        var position = g.Points[i] + (g.Right[i] * (MathF.Sign(landmark.Side) * away));
        while (g.DistanceToCentre(position) < barrier + footprint + 1.5f)
        {
            away += 5f;
            position = g.Points[i] + (g.Right[i] * (MathF.Sign(landmark.Side) * away));
        }

        position.Y = terrain.HeightAt(position);
        large.Add((new Vector2(position.X, position.Z), footprint));
        return new Placement(
            "Landmark_" + landmark.Kind, Track_Models.Build(landmark.Kind, 0, snow), Fronds: false, position, landmark.Scale, Facing_Road(g, position),
            Detail: 0, Casts_Shadows: true, Draw_Distance: 3000f, Small: false);
    }

    /// <summary>Turns a model's front (+Z) to the nearest point of the road.</summary>
    private static Quaternion Facing_Road(Track_Geometry g, Vector3 position)
    {
        var road = g.Points[g.Nearest(position)];
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(road.X - position.X, road.Z - position.Z));
    }

    private static bool TryFind(Track_Geometry g, Seeded random, Track_Scenery entry, int n, float barrier, float footprint,
        List<(Vector2 Center, float Radius)> large, List<Vector3> ownPlaced, out Vector3 position)
    {
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            if (!Track_Models.Is_Landmark(entry.Kind) && ownPlaced.Count > 0 && random.Next() < 0.65f)
            {
                // Trees grow in groves and rows: most stand near another of their kind.
                var near = ownPlaced[(int)(random.Next() * ownPlaced.Count) % ownPlaced.Count];
                float angle = random.Next() * MathF.Tau;
                float step = (footprint * 1.6f) + (random.Next() * 10f);
                position = near + new Vector3(MathF.Sin(angle) * step, 0f, MathF.Cos(angle) * step);
                if (g.DistanceToCentre(position) >= barrier + footprint + (entry.MinDistance * 0.5f) + 1.5f && !Crowded(large, position, footprint))
                {
                    return true;
                }

                continue;
            }

            int i;
            if (entry.Kind == Scenery_Kind.Grandstand && n < 2)
            {
                // The first stands look down the start straight.
                i = g.Wrap((int)(((random.Next() * 160f) - 100f) / g.Spacing));
            }
            else
            {
                i = (int)(random.Next() * g.Count) % g.Count;
            }

            float side = random.Next() < 0.5f ? -1f : 1f;
            float away = barrier + footprint + float.Lerp(entry.MinDistance, entry.MaxDistance, random.Next());
            position = g.Points[i] + (g.Right[i] * (side * away));
            if (g.DistanceToCentre(position) < barrier + footprint + 1.5f)
            {
                continue;
            }

            if (!Crowded(large, position, footprint))
            {
                return true;
            }
        }

        position = default;
        return false;
    }

    private static bool Crowded(List<(Vector2 Center, float Radius)> large, Vector3 position, float footprint)
    {
        var flat = new Vector2(position.X, position.Z);
        return large.Any(o => Vector2.Distance(o.Center, flat) < o.Radius + footprint);
    }

    /// <summary>A small random source that gives the same numbers for the same track on every run and machine.</summary>
    private sealed class Seeded
    {
        private ulong _state;

        public Seeded(string name)
        {
            ulong h = 14695981039346656037UL;
            foreach (char c in name)
            {
                h = (h ^ c) * 1099511628211UL;
            }

            _state = h | 1UL;
        }

        /// <summary>A number from 0 up to (not including) 1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            return (_state >> 40) / (float)(1UL << 24);
        }
    }
}
