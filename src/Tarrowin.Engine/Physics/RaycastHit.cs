using System.Numerics;

namespace Tarrowin.Engine.Physics;

/// <summary>What a ray struck: the collider, the world point, the surface normal and the distance from the origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
