namespace Tarrowin.Engine.Tweens;

/// <summary>
/// The curve a tween follows from its start value (0) to its end value (1). "In" curves start
/// slowly, "Out" curves end slowly, "InOut" do both. Back overshoots, Elastic rings, Bounce
/// bounces. A tween that names none uses <see cref="Tween.DefaultEase"/> (OutQuad).
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
