using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the tutorial director and the guide overlay: it hands out bubble ids, keeps
/// nothing on screen, and moves the stored tutorial step on when the step it is told of is
/// the current one.
/// </summary>
public sealed class GuideManager : Singleton<GuideManager>
{
    private int _nextBubble;
    private readonly HashSet<int> _bubbles = [];

    public int BubbleCount => _bubbles.Count;

    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() => _bubbles.Clear();

    public int CreateBubble(Transform target, string icon, float duration, Func<bool>? hideCondition)
    {
        int id = ++_nextBubble;
        _bubbles.Add(id);
        return id;
    }

    public void DestroyBubble(int id) => _bubbles.Remove(id);

    public void SendGuideStepEvent(int step, int value) { }

    /// <summary>The player pressed the transfer button.</summary>
    public void SendSpecialOnclick() { }

    /// <summary>The action of mine guide step <paramref name="step"/> has happened.</summary>
    public void ShowNextMineGuide(int step) { }

    /// <summary>The mine guide runs while the stored step is from 10 to 14.</summary>
    public bool IsMineGuide => Global.Instance.GuideStape is >= 10 and <= 14;

    /// <summary>Moves the tutorial on by one when the stored step is at most 6 and equals <paramref name="step"/>.</summary>
    public void ShowNextInGuide(int step)
    {
        var global = Global.Instance;
        if (global.GuideStape > 6 || global.GuideStape != step) return;
        global.GuideStape = step + 1;
        if (GameEntry.Event is { } events) EventExtension.Fire(events, CustomEventType.ShowInGuide, this, []);
    }

    /// <summary>The task hints are not shown yet: there is no hint to close.</summary>
    public void CloseTaskGuide(TaskGuideType type, int unlockPoint, DiningTable? table) { }
}
