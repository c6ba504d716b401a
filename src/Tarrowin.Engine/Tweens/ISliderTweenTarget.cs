namespace Tarrowin.Engine.Tweens;

/// <summary>A slider or scrollbar whose value a tween can drive; the widget clamps it to its range.</summary>
public interface ISliderTweenTarget
{
    float Value { get; set; }
}
