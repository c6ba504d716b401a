using System.Collections;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

/// <summary>
/// The base of every screen. It gives the form its own canvas, drawn at the authored sorting
/// order plus 1000 per group depth and 100 per place in the group (nested canvases move with it),
/// a canvas group that is fully opaque whenever the form opens or resumes, and a close that is
/// either immediate or a 0.3 s fade. Screen classes override the slots and call the base first.
/// </summary>
public abstract class UGuiForm : UIFormLogic
{
    public const int DepthFactor = 100;
    public const float FadeTime = 0.3f;

    private static string? s_MainFont;

    private Canvas m_CachedCanvas = null!;
    private CanvasGroup m_CanvasGroup = null!;
    private readonly List<Canvas> m_CachedCanvasContainer = [];
    private Tarrowin.Engine.Tasks.EngineTask? _closing;

    /// <summary>The canvas's sorting order as the template authored it.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The canvas's camera as authored.</summary>
    public Camera? UICamera { get; private set; }

    /// <summary>The canvas's current sorting order.</summary>
    public int Depth => m_CachedCanvas.SortingOrder;

    /// <summary>The canvas group on the form's root (alpha of the whole form).</summary>
    public CanvasGroup CanvasGroup => m_CanvasGroup;

    /// <summary>
    /// Whether Escape stops at this screen when it is the topmost open one. The screens that
    /// stand beside play (the main screen, the guide, the joystick, the tips) let it through to
    /// the screens below.
    /// </summary>
    public virtual bool TakesEscape => true;

    /// <summary>
    /// The button Escape presses on this screen: its close button. None (the default) on a screen
    /// without one, or whose way out pays, picks or decides something: Escape then does nothing.
    /// </summary>
    public virtual Button? EscapeButton => null;

    /// <summary>The font set by <see cref="SetMainFont"/>; nothing reads it.</summary>
    public static string? MainFont => s_MainFont;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = SceneObject.GetOrAddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        UICamera = m_CachedCanvas.WorldCamera;
        m_CanvasGroup = SceneObject.GetOrAddComponent<CanvasGroup>();
        var rect = SceneObject.GetOrAddComponent<RectTransform>();
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 1);
        rect.AnchoredPosition3D = default;
        rect.SizeDelta = default;
        SceneObject.GetOrAddComponent<GraphicRaycaster>();
        _dialogFrame = FindDialogFrame();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ShowAtFullAlpha();
        // Tips keep off an open dialog's frame, so they never cover its title or its content.
        ScreenPlacement.AddKeepOut(_dialogFrame, tipsOnly: true);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        ScreenPlacement.RemoveKeepOut(_dialogFrame);
        base.OnClose(isShutdown, userData);
    }

    private RectTransform? _dialogFrame;

    /// <summary>The frame of a dialog screen (the dialog widget's "Frame" with its "Header"), if the screen is one.</summary>
    public RectTransform? DialogFrame => _dialogFrame;

    private RectTransform? FindDialogFrame()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).Find("Frame") is { } frame && frame.Find("Header") != null)
                return frame.SceneObject.GetComponent<RectTransform>();
        return null;
    }

    protected override void OnResume()
    {
        base.OnResume();
        ShowAtFullAlpha();
    }

    // The UI component reopens a form that is still open (a fading close included) by
    // refocusing it; a reopen during the fade keeps the form, as a resume does.
    protected override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        if (IsFading) ShowAtFullAlpha();
    }

    /// <summary>A fading close is in progress.</summary>
    public bool IsFading => _closing != null && _closing.IsRunning;

    // Stopping the form's routines is what cancels a fading close still in progress.
    private void ShowAtFullAlpha()
    {
        m_CanvasGroup.Alpha = 0f;
        StopAllTasks();
        _closing = null;
        m_CanvasGroup.Alpha = 1f;
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        int old = m_CachedCanvas.SortingOrder;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        SceneObject.GetComponentsInChildren(m_CachedCanvasContainer, includeInactive: true);
        int delta = UGuiGroupHelper.DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - old + OriginalDepth;
        foreach (var canvas in m_CachedCanvasContainer) canvas.SortingOrder += delta;
        m_CachedCanvasContainer.Clear();
    }

    /// <summary>The fading close.</summary>
    public void Close() => Close(false);

    public void Close(bool ignoreFade)
    {
        StopAllTasks();
        _closing = null;
        if (ignoreFade) CloseNow();
        else _closing = StartTask(CloseCo(FadeTime));
    }

    private IEnumerator CloseCo(float duration)
    {
        var fade = UIExtension.FadeToAlpha(m_CanvasGroup, 0f, duration);
        while (fade.MoveNext()) yield return fade.Current;
        CloseNow();
    }

    private void CloseNow() => GameEntry.UI?.CloseUIForm(UIForm);

    public void PlayUISound(string assetname) =>
        GameEntry.Sound?.PlaySound(AssetUtility.GetUISoundAsset(assetname), "UI");

    public static void SetMainFont(string? mainFont)
    {
        if (mainFont == null) return;
        s_MainFont = mainFont;
    }
}
