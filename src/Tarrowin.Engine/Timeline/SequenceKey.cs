using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Timeline;

/// <summary>A pose of a transform track at a time: local position and local Euler rotation in degrees.</summary>
public struct SequenceKey
{
    [FieldInfo("Sequence time in seconds of this pose.")]
    public float Time;

    [FieldInfo("Local position of the bound transform.")]
    public Vector3 Position;

    [FieldInfo("Local rotation of the bound transform, Euler angles in degrees.")]
    public Vector3 Rotation;
}
