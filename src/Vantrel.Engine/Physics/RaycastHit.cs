using System.Numerics;

namespace Vantrel.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal, the distance and the body (null for static ones).</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, RigidBody? Body);
