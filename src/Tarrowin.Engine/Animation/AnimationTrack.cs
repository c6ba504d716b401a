namespace Tarrowin.Engine.Animation;

/// <summary>
/// Keyframes of one local transform value of one object: the animator's own object (empty
/// path) or a descendant by relative path ("Body/LegL"). Values between keys are linear;
/// before the first key and after the last the nearest key holds.
/// </summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimatedProperty Property = AnimatedProperty.Rotation;
    public List<AnimationKey> Keys = [];
}
