using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// On the root object of each UI group: a canvas whose sorting order is the group's depth times
/// 1000, so every group draws over the groups below it and its forms sort inside that band.
/// </summary>
public sealed class UGuiGroupHelper : UIGroupHelperBase
{
    public const int DepthFactor = 1000;

    private int m_Depth;
    private Canvas m_CachedCanvas = null!;

    public int Depth => m_Depth;

    protected override void Awake()
    {
        base.Awake();
        m_CachedCanvas = SceneObject.GetOrAddComponent<Canvas>();
        SceneObject.GetOrAddComponent<GraphicRaycaster>();
    }

    protected override void Start()
    {
        base.Start();
        Apply();
        var rect = SceneObject.GetOrAddComponent<RectTransform>();
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 1);
        rect.AnchoredPosition3D = default;
        rect.SizeDelta = default;
    }

    protected override void SetDepth(int depth)
    {
        m_Depth = depth;
        // The UI component reports the depth when it makes the group, before this object has woken.
        if (m_CachedCanvas == null) m_CachedCanvas = SceneObject.GetOrAddComponent<Canvas>();
        Apply();
    }

    private void Apply()
    {
        m_CachedCanvas.OverrideSorting = true;
        m_CachedCanvas.SortingOrder = m_Depth * DepthFactor;
    }
}
