using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Tweens;

/// <summary>
/// Something with a colour that colour and fade tweens can drive (UI graphics). A class with a
/// public field of the same name implements this explicitly. A class should implement either
/// this or <see cref="IAlphaTweenTarget"/>, so that its fade shortcut is unambiguous.
/// </summary>
public interface IColorTweenTarget
{
    Color Color { get; set; }
}
