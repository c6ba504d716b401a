using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Animation;

/// <summary>
/// Keyframes of one local transform value of one object: the animator's own object (empty
/// path) or a descendant by relative path ("Body/LegL"). Values between keys are linear;
/// before the first key and after the last the nearest key holds.
/// </summary>
public sealed class AnimationTrack
{
    [FieldInfo("The driven object: empty for the animator's own, else a path below it (\"Body/LegL\").")]
    public string Path = "";

    [FieldInfo("Position, Rotation (Euler degrees) or Scale, all local.")]
    public AnimatedProperty Property = AnimatedProperty.Rotation;

    [FieldInfo("The values over time, in time order.")]
    public List<AnimationKey> Keys = [];
}
