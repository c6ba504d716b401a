using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object (a negative value leaves that size alone).</summary>
public sealed class LayoutElement : Component
{
    [FieldInfo("Layout groups skip this object.")]
    public bool IgnoreLayout;

    [FieldInfo("Preferred width in canvas units; negative: not set.")]
    public float PreferredWidth = -1;

    [FieldInfo("Preferred height in canvas units; negative: not set.")]
    public float PreferredHeight = -1;

    [FieldInfo("Share of the spare width; negative: not set.")]
    public float FlexibleWidth = -1;

    [FieldInfo("Share of the spare height; negative: not set.")]
    public float FlexibleHeight = -1;
}
