using System.Numerics;

namespace Tarrowin.Engine.Animation;

/// <summary>One keyframe: a value at a time (seconds from the clip's start).</summary>
public struct AnimationKey
{
    public float Time;
    public Vector3 Value;

    public AnimationKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
