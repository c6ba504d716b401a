using System.Numerics;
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

    /// <summary>How far, in its own sizes, a ring may go from over the head to keep clear.</summary>
    public const float RingReach = 2.5f;

    // Where the last placement set the ring down for the point over the head it follows.
    private Vector3 _wantedAt = new(float.NaN);
    private Vector3 _placedAt;

    /// <summary>Whether the ring would show but is left undrawn, finding no clear place near the head.</summary>
    public bool HiddenForRoom { get; private set; }

    /// <summary>
    /// Sets the ring down for this frame, after everything else over the world has claimed its
    /// place: over the head, or a little aside, clear of the screen's widgets and of the labels,
    /// arrows, bubbles and signs (and of the other rings, which claim in turn). Where no place
    /// near the head is clear, the ring is not drawn; while the head is in view, that counts as
    /// hidden.
    /// </summary>
    internal void PlaceRing()
    {
        if (Owner == null || !Owner.IsAlive() || GO == null || !GO.IsAlive()) return;
        var canvas = GO.GetComponent<Canvas>();
        bool hide = false, counted = false;
        if (_shown)
        {
            var wanted = Owner.Transform.Position + new Vector3(0, Height, 0);
            var place = KeepClear(wanted, [], amongOthers: true, clearOrNothing: true, RingReach);
            if (float.IsNaN(place.X))
            {
                hide = true;
                counted = InView(wanted);
                _wantedAt = new Vector3(float.NaN);
            }
            else
            {
                _wantedAt = wanted;
                _placedAt = place;
                Update(0);
            }
        }
        if (canvas != null && canvas.Enabled == hide) canvas.Enabled = !hide;
        HiddenForRoom = counted;
        ScreenHidden.Hide(GO, ReadableKind.Ring, counted);
    }

    // Whether the point over the head is on the screen.
    private bool InView(Vector3 at)
    {
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (camera == null || !camera.IsAlive() || GO == null) return false;
        var p = UiCoordinates.WorldToScreenPoint(camera, at);
        var screen = ScreenPlacement.ScreenOf(GO.World);
        return p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y;
    }

    /// <summary>The ring stands where its last placement set it down while the head has not moved.</summary>
    protected override Vector3 Nudge(Vector3 target) => target == _wantedAt ? _placedAt : target;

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
