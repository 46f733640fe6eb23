using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Content;

namespace Vantrel.Game.Race;

/// <summary>
/// The small map in the race display's corner: the track's centre line and gates are drawn once by the builder;
/// every frame this moves the car's dot and, while the ghost car is shown, the ghost's dot to where they are.
/// </summary>
public sealed class Track_Map : Component
{
    public Track_Geometry? Geometry;

    /// <summary>Side of the square the centre line is drawn in, in layout units.</summary>
    public float Size;

    public Transform? Car;
    public RectTransform? Car_Dot;

    /// <summary>The ghost car's visible model: its dot shows only while the model does.</summary>
    public SceneObject? Ghost_Mesh;
    public RectTransform? Ghost_Dot;

    public override void LateUpdate()
    {
        if (Geometry is null)
        {
            return;
        }

        if (Car is not null && Car_Dot is not null)
        {
            Car_Dot.AnchoredPosition = Place(Car.Position);
        }

        if (Ghost_Mesh is not null && Ghost_Dot is not null)
        {
            bool shown = Ghost_Mesh.ActiveInHierarchy;
            if (Ghost_Dot.SceneObject.ActiveSelf != shown)
            {
                Ghost_Dot.SceneObject.SetActive(shown);
            }

            if (shown)
            {
                Ghost_Dot.AnchoredPosition = Place(Ghost_Mesh.Transform.Position);
            }
        }
    }

    /// <summary>Where a world position lies on the map, in layout units from its top-left corner; a car far off the
    /// circuit stays on the map's edge.</summary>
    public Vector2 Place(Vector3 world) => Vector2.Clamp(Geometry!.Picture_Point(world), Vector2.Zero, Vector2.One) * Size;
}
