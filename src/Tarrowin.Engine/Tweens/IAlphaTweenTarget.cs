namespace Tarrowin.Engine.Tweens;

/// <summary>Something with an opacity in [0, 1] that fade tweens can drive (canvas groups).</summary>
public interface IAlphaTweenTarget
{
    float Alpha { get; set; }
}
