using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Content;

namespace Vantrel.Game.Race;

/// <summary>
/// Turns the car's swept collision on while a barrier is within reach of the next steps and off elsewhere. At top
/// speed the car moves about a metre a step, so without it the nose sinks into a wall before the contact pushes back;
/// with it on all the time, the car's swept bounds meet the ground under it every step and a lap costs twice as much.
/// </summary>
public sealed class Car_Wall_Guard : Component
{
    /// <summary>From the car's centre to the farthest corner of its body (half its 1.7 m x 4.2 m diagonal is 2.27 m), with a little room.</summary>
    private const float Body_Reach = 2.6f;

    /// <summary>How many steps of travel toward the wall count as within reach.</summary>
    private const float Steps_Ahead = 3f;

    /// <summary>How far the car may move between two steps before the nearest sample is looked for on the whole lap.</summary>
    private const int Search_Window = 30;

    /// <summary>The track's centre line; set by the track scene.</summary>
    public Track_Geometry? Geometry;

    private RigidBody? _body;
    private int _nearest = -1;

    public override void Start() => _body = SceneObject.GetComponent<RigidBody>();

    public override void FixedUpdate()
    {
        if (Geometry is null || _body is null)
        {
            return;
        }

        var position = _body.Position;
        _nearest = Geometry.Nearest(position, _nearest, Search_Window);
        var offset = position - Geometry.Points[_nearest];
        if (new Vector2(offset.X, offset.Z).Length() > Geometry.HalfWidth + Track_Layout.Barrier_Offset + 20f)
        {
            // Put back, or far from where it was: find the road again.
            _nearest = Geometry.Nearest(position);
            offset = position - Geometry.Points[_nearest];
        }

        var right = Geometry.Right[_nearest];
        float across = Vector3.Dot(offset, right);
        float side = across < 0f ? -1f : 1f;
        // Only the motion toward the nearer wall brings it closer; a car running along the edge stays clear.
        float toward = MathF.Max(0f, Vector3.Dot(_body.Velocity, right) * side);
        float reach = MathF.Abs(across) + Body_Reach + (toward * Time.FixedDeltaTime * Steps_Ahead);
        _body.ContinuousCollision = reach > Geometry.HalfWidth + Track_Layout.Barrier_Offset;
    }
}
