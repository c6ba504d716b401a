/*
 * Start hides or shows the box and its stand-on point by whether the guide is still running, and
 * the GuideCashing event reveals them later in the same session through the same Show.
 */
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The restaurant's review box: once the tutorial is over it shows its box and a stand-on point
/// ("OpenUiFromTrriger") that opens the review screen.
/// </summary>
public sealed class CommentBuilding : Behaviour
{
    private bool _isUnlock;
    private SceneObject? _triggerPoint;
    private SceneObject? _box;
    /// <summary>
    /// Starts as None, so OnDestroy has something to dispose even if Start never ran.
    /// </summary>
    private Subscription _cashing = Subscription.None;

    public bool IsUnlock => _isUnlock;

    protected override void Start()
    {
        _isUnlock = !Global.Instance.IsInGuideStape;
        _cashing = GameEvents.GuideCashing.Subscribe(GameEntry.Event, OnGuideCompeltedHandle);
        _box = Transform.FindDeep("CommentBox")?.SceneObject;
        _triggerPoint = Transform.FindDeep("OpenUiFromTrriger")?.SceneObject;
        if (_triggerPoint != null)
        {
            // Reuses a TriggerPoint already on the object, so a second one is not added beside it.
            var point = _triggerPoint.GetComponent<TriggerPoint>() ?? _triggerPoint.AddComponent<TriggerPoint>();
            point.Action = () => Game.OpenForm(ScreenNames.CommentBoxUI, Constant.UIGroupNames.DefaultGroup);
            point.TrrigerAni = _triggerPoint.Transform.Find("biaoshi")?.SceneObject.GetComponent<WorkTrrigerAni>();
        }
        Show(_isUnlock);
    }

    private void Show(bool show)
    {
        _box?.SetActive(show);
        _triggerPoint?.SetActive(show);
    }

    public void OnGuideCompeltedHandle()
    {
        // The event alone is not proof that the guide has ended: while it still runs, the box
        // stays hidden until a later raise.
        if (Global.Instance.IsInGuideStape) return;
        _isUnlock = true;
        Show(true);
    }

    protected override void OnDestroy() => _cashing.Dispose();
}
