using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>One keyframe: a value at a time (seconds from the clip's start).</summary>
public struct AnimationKey
{
    [FieldInfo("Seconds from the clip's start.")]
    public float Time;

    [FieldInfo("The value of the track's property at that time.")]
    public Vector3 Value;

    public AnimationKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
