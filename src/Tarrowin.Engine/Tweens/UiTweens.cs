using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// Tweens of UI pieces through the small target interfaces they implement (colour, alpha,
/// fill, slider value, anchored position). The target is the piece itself; when it is a
/// component, the tween ends quietly with it.
/// </summary>
public static class UiTweens
{
    private static Tween Make(object target, TweenKind kind, Vector4 to, float duration, byte channels = TweenCore.AllChannels)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = TweenService.For(target).Create(kind, target, duration);
        core.To = to;
        core.Channels = channels;
        return new Tween(core);
    }

    public static Tween TweenColor(this IColorTweenTarget graphic, Color to, float duration) =>
        Make(graphic, TweenKind.GraphicColor, TweenCore.V4(to), duration);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tween TweenFade(this IColorTweenTarget graphic, float alpha, float duration) =>
        Make(graphic, TweenKind.GraphicColor, new Vector4(0, 0, 0, alpha), duration, 0b1000);

    public static Tween TweenFade(this IAlphaTweenTarget group, float alpha, float duration) =>
        Make(group, TweenKind.Alpha, new Vector4(alpha, 0, 0, 0), duration);

    public static Tween TweenFill(this IFillTweenTarget image, float fillAmount, float duration) =>
        Make(image, TweenKind.Fill, new Vector4(fillAmount, 0, 0, 0), duration);

    public static Tween TweenValue(this ISliderTweenTarget slider, float value, float duration) =>
        Make(slider, TweenKind.Slider, new Vector4(value, 0, 0, 0), duration);

    public static Tween TweenAnchorPos(this IAnchoredPositionTweenTarget rect, Vector2 to, float duration) =>
        Make(rect, TweenKind.AnchoredPosition, new Vector4(to.X, to.Y, 0, 0), duration);
}
