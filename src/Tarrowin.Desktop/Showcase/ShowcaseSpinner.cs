/*
 * Turns the object by a small step each frame on top of its current rotation, but computes the bob
 * afresh from the position recorded in Start, so the bob cannot drift and overrides other changes
 * to the local position.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Showcase;

/// <summary>Turns its object about the up axis and lets it bob, so the gallery shows the shading move.</summary>
public sealed class ShowcaseSpinner : Behaviour
{
    [FieldInfo("Turn rate in degrees per second (negative turns the other way).")]
    public float DegreesPerSecond = 30f;

    [FieldInfo("Height of the bob in metres; 0 keeps the object still.")]
    public float BobHeight;

    [FieldInfo("Bobs per second.")]
    public float BobRate = 0.5f;

    private Vector3 _rest;
    private float _phase;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        // Offsets the bob by one of several phases: id 9 gives 2 * 0.9 = 1.8 radians.
        _phase = (SceneObject.InstanceId % 7) * 0.9f;
    }

    protected override void Update()
    {
        float t = World.Time.TimeSinceStart;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Rotations.Up, DegreesPerSecond * Rotations.Deg2Rad * World.Time.DeltaTime) * Transform.LocalRotation;
        // The sine is mapped to 0 to 1, so a positive height only lifts the object above its rest
        // position.
        if (BobHeight != 0)
            Transform.LocalPosition = _rest + new Vector3(0, BobHeight * (0.5f + 0.5f * MathF.Sin((t * BobRate * MathF.Tau) + _phase)), 0);
    }
}
