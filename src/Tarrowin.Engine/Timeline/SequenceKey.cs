using System.Numerics;

namespace Tarrowin.Engine.Timeline;

/// <summary>A pose of a transform track at a time: local position and local Euler rotation in degrees.</summary>
public struct SequenceKey
{
    public float Time;
    public Vector3 Position;
    public Vector3 Rotation;
}
