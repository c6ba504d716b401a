namespace Tarrowin.Engine.Tweens;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again, and so on.</summary>
    Yoyo,
    /// <summary>Each round starts where the last ended and moves by the same change again.</summary>
    Incremental,
}
