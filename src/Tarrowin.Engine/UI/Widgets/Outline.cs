using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>An outline around the text of the same object: the text drawn four times, offset, in the effect colour, under it.</summary>
public sealed class Outline : UiSettingComponent
{
    [SerializeField, FieldInfo("Colour of the outline.")]
    private Color _effectColor = new(0, 0, 0, 0.5f);

    [SerializeField, FieldInfo("Offset of the outline copies in canvas units.")]
    private Vector2 _effectDistance = new(1.5f, 1.5f);

    public Color EffectColor { get => _effectColor; set { if (_effectColor != value) { _effectColor = value; Changed(); } } }
    public Vector2 EffectDistance { get => _effectDistance; set { if (_effectDistance != value) { _effectDistance = value; Changed(); } } }
}
