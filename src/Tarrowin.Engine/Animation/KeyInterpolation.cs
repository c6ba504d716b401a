namespace Tarrowin.Engine.Animation;

/// <summary>How an animator moves between two keys of a track.</summary>
public enum KeyInterpolation
{
    /// <summary>At a constant rate from key to key.</summary>
    Linear,
    /// <summary>Easing out of each key and into the next, so a swing slows at its ends as a limb does.</summary>
    Smooth,
}
