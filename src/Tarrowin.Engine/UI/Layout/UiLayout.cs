using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>Preferred and flexible sizes of UI objects as layout groups and fitters read them.</summary>
public static class UiLayout
{
    /// <summary>
    /// The preferred size of an object along an axis (0 width, 1 height): a layout element's
    /// setting, else its layout group's, else its graphic's (text, sprite), else zero.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutElement { IsDestroyed: false, Enabled: true } e)
            {
                float v = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
                if (v >= 0) return v;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { IsDestroyed: false, Enabled: true } g) return g.GetPreferredSize(axis);
        float best = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSize s and Component { IsDestroyed: false, Enabled: true }) best = MathF.Max(best, s.GetPreferredSize(axis));
        return best;
    }

    /// <summary>The share of spare room an object takes (a layout element's setting, else 0).</summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutElement { IsDestroyed: false, Enabled: true } e)
            {
                float v = axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
                if (v >= 0) return v;
            }
        }
        return 0;
    }

    internal static bool Ignores(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IsDestroyed: false, Enabled: true, IgnoreLayout: true }) return true;
        return false;
    }
}
