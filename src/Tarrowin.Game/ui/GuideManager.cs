using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the guide overlay: it hands out bubble ids and keeps nothing on screen.</summary>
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
}
