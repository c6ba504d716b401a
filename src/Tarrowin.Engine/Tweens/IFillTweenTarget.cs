namespace Tarrowin.Engine.Tweens;

/// <summary>A filled image whose fill amount in [0, 1] a tween can drive.</summary>
public interface IFillTweenTarget
{
    float FillAmount { get; set; }
}
