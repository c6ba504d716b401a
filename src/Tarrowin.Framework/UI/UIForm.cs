using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.UI;

/// <summary>
/// The framework's record of one form instance, placed on the instance's root object. The
/// instance lives for the whole run; each opening gives it a new serial id.
/// </summary>
public sealed class UIForm : Component
{
    public int SerialId { get; internal set; }
    public string UIFormAssetName { get; internal set; } = "";
    public UIGroup UIGroup { get; internal set; } = null!;

    /// <summary>The form's place in its group's stack of open forms: 1 at the bottom.</summary>
    public int DepthInUIGroup { get; internal set; }

    public UIFormLogic Logic { get; internal set; } = null!;

    public bool IsOpen { get; internal set; }

    internal bool Covered;
    internal int ReportedGroupDepth = -1;
    internal int ReportedDepth = -1;
}
