using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.UI;

/// <summary>
/// The behaviour of a form, on the root object of its template; the game's form base class
/// derives from it. The UI component calls the slots below in this life cycle: OnInit once per
/// instance; OnOpen at each opening, then OnDepthChanged; OnUpdate once a frame while open;
/// OnCover and OnReveal when a form of the same group opens above it or the one above
/// closes; OnRefocus when it is opened again while open; OnClose at closing, then OnRecycle as
/// the closed instance is kept for the next opening. No group pauses covered forms, so
/// OnPause and OnResume are slots that the component does not call.
/// </summary>
public abstract class UIFormLogic : Behaviour
{
    /// <summary>The framework's record of this form (serial id, asset, group, depth).</summary>
    public UIForm UIForm { get; internal set; } = null!;

    /// <summary>True between opening and closing.</summary>
    public bool Available { get; internal set; }

    /// <summary>Whether the form's object is shown; the UI component shows it at opening and hides it after closing.</summary>
    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    protected internal virtual void OnInit(object? userData) { }
    protected internal virtual void OnRecycle() { }
    protected internal virtual void OnOpen(object? userData) { }
    protected internal virtual void OnClose(bool isShutdown, object? userData) { }
    protected internal virtual void OnPause() { }
    protected internal virtual void OnResume() { }
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }
}
