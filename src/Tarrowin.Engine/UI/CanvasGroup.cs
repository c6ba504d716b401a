using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Settings for a whole subtree: the alpha multiplies every graphic below (and the alphas of
/// nested groups multiply); a non-interactable group disables every selectable below; a group
/// that does not block raycasts lets the pointer through all graphics below.
/// </summary>
public sealed class CanvasGroup : UiSettingComponent, Tweens.IAlphaTweenTarget
{
    [SerializeField, FieldInfo("Opacity of the subtree, 0..1.")]
    private float _alpha = 1f;

    [SerializeField, FieldInfo("Selectables below take input.")]
    private bool _interactable = true;

    [SerializeField, FieldInfo("Graphics below can be hit by the pointer.")]
    private bool _blocksRaycasts = true;

    [SerializeField, FieldInfo("Start afresh here instead of multiplying the groups above.")]
    private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set { value = Math.Clamp(value, 0f, 1f); if (_alpha != value) { _alpha = value; Changed(); } } }
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; Changed(); } } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Changed(); } } }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Changed(); } } }

    /// <summary>Whether the groups at and above an object allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var groups = t.SceneObject.Components;
            for (int i = 0; i < groups.Count; i++)
            {
                if (groups[i] is not CanvasGroup g || g.Destroyed || !g.Enabled) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
