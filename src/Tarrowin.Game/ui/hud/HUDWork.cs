using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The work ring of a character: shown while it mans a post, filled with the work's progress, with the post's icon.</summary>
public class HUDWork(string pool) : HUD
{
    private readonly string _pool = pool;
    public SceneObject? work;
    private Image? _workIcon;
    private Image? _workCharged;
    private CanvasGroup? group;
    private string _workIconName = "";

    private bool _shown;
    private float _progress;

    public override bool WorkProgressShown => _shown;
    public override float WorkProgress => _progress;
    public override string WorkIcon => _workIconName;
    public int IconLoads { get; private set; }
    public bool IsShut { get; private set; }

    public override void Initialize(Action<HUD>? callBack)
    {
        GO = SpawnCanvas(_pool);
        ScreenReadable.Mark(GO, ReadableKind.Ring);
        work = GO?.Transform.Find("work")?.SceneObject;
        group = work?.GetComponent<CanvasGroup>();
        _workIcon = Child<Image>(GO, "work/workIcon");
        _workCharged = Child<Image>(GO, "work/Img_Charged");
        work?.SetActive(true);
        SetWorkProgress(false, 0);
        base.Initialize(callBack);
    }

    public override void SetWorkProgress(bool active, float t)
    {
        _shown = active;
        _progress = active ? t : 0;
        if (group != null) UIExtension.SetAlpha(group, active ? 1 : 0);
        if (active && _workCharged != null) _workCharged.FillAmount = t;
    }

    public override void SetWorkIcon(string name)
    {
        if (name == _workIconName) return;
        _workIconName = name;
        if (_workIcon == null) return;
        IconLoads++;
        LoadImageTool.LoadImage(_workIcon, "Icon/" + name, true);
    }

    public override void Shut()
    {
        IsShut = true;
        RecycleCanvas(_pool, GO);
        GO = null;
        Owner = null;
    }
}

public sealed class HUDPlayer() : HUDWork("PlayerCanvas");

public sealed class HUDNpc() : HUDWork("NpcCanvas");
