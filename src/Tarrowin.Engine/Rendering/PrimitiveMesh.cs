namespace Tarrowin.Engine.Rendering;

/// <summary>
/// The built-in meshes. Every one is centred on its object (the object's position is the
/// middle of the shape) and sized so that scaling the object sizes the shape in metres.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>Draws nothing.</summary>
    None,

    /// <summary>A 1 × 1 × 1 box.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>An upright cylinder of height 1 and radius 0.5, capped at both ends.</summary>
    Cylinder,

    /// <summary>An upright capsule of height 2 (tip to tip) and radius 0.5.</summary>
    Capsule,

    /// <summary>A 1 × 1 square lying on the ground (the object's xz plane), facing up.</summary>
    Plane,

    /// <summary>An upright cone of height 1: a base of radius 0.5 at y = −0.5, the tip at y = +0.5.</summary>
    Cone,

    /// <summary>A 1 × 1 square lying on the ground, facing up (as <see cref="Plane"/>).</summary>
    Quad,
}
