namespace Tarrowin.Engine.Tweens;

/// <summary>How a path tween joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,
    /// <summary>A Catmull-Rom curve through every point, sampled with the path's resolution.</summary>
    CatmullRom,
}
