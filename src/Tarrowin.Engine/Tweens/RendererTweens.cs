using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// Colour and fade tweens of a mesh renderer, on its own material instance (made on first
/// use, so copies sharing the material are untouched) or on its property block. The target
/// is the renderer.
/// </summary>
public static class RendererTweens
{
    private const byte AlphaOnly = 0b1000;

    private static Tween Make(MeshRenderer renderer, TweenKind kind, Color to, float duration, string property, byte channels)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var core = TweenService.For(renderer).Create(kind, renderer, duration);
        core.To = TweenCore.V4(to);
        core.Property = property;
        core.Channels = channels;
        return new Tween(core);
    }

    /// <summary>Tweens a colour property of the renderer's own material.</summary>
    public static Tween TweenColor(this MeshRenderer renderer, Color to, float duration, string property = Material.MainColorProperty) =>
        Make(renderer, TweenKind.RendererColor, to, duration, property, TweenCore.AllChannels);

    /// <summary>Tweens only the alpha of a colour property of the renderer's own material.</summary>
    public static Tween TweenFade(this MeshRenderer renderer, float alpha, float duration, string property = Material.MainColorProperty) =>
        Make(renderer, TweenKind.RendererColor, new Color(0, 0, 0, alpha), duration, property, AlphaOnly);

    /// <summary>Tweens a colour in the renderer's property block, leaving every material as it is.</summary>
    public static Tween TweenBlockColor(this MeshRenderer renderer, Color to, float duration, string property = Material.MainColorProperty) =>
        Make(renderer, TweenKind.RendererBlockColor, to, duration, property, TweenCore.AllChannels);

    /// <summary>Tweens only the alpha of a colour in the renderer's property block.</summary>
    public static Tween TweenBlockFade(this MeshRenderer renderer, float alpha, float duration, string property = Material.MainColorProperty) =>
        Make(renderer, TweenKind.RendererBlockColor, new Color(0, 0, 0, alpha), duration, property, AlphaOnly);
}
