using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>
/// A small canvas floating above one object of the world, facing the camera: the base of the
/// work ring of characters, the capacity label of food containers and the wine vat's sign. The
/// canvas comes from a named pool; the HUD manager moves it after its owner.
/// </summary>
public class HUD
{
    public SceneObject? Owner;
    public SceneObject? GO;
    public bool IsActive;
    public EngineCamera? MainCamera;
    public string AssetName = "";
    /// <summary>Metres above the owner's position; a character's work ring floats there, over its head.</summary>
    public float Height = 2f;
    public bool NeedRemove { get; set; }
    private Vector3 _lastPos;

    /// <summary>How many times the canvas was moved (a position written only when it changed).</summary>
    public int Moves { get; private set; }

    public virtual void Initialize(Action<HUD>? callBack)
    {
        _lastPos = Vector3.Zero;
        NeedRemove = false;
        MainCamera = CameraManager.Instance.MainCamera;
        callBack?.Invoke(this);
    }

    public virtual void Update(float deltaTime)
    {
        if (Owner == null || !Owner.IsAlive() || GO == null || !GO.IsAlive()) return;
        var target = Nudge(Owner.Transform.Position + new Vector3(0, Height, 0));
        if (target != _lastPos)
        {
            GO.Transform.Position = target;
            _lastPos = target;
            Moves++;
        }
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (camera != null && camera.IsAlive() && GO.Transform.Rotation != camera.Transform.Rotation) GO.Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Where the canvas goes for the point it follows; a HUD that keeps clear of the screen's widgets moves it.</summary>
    protected virtual Vector3 Nudge(Vector3 target) => target;

    private static Rect[] s_avoid = new Rect[16];

    /// <summary>
    /// Where the canvas goes so that what it draws (see <see cref="ScreenOverlaps.DrawnBounds"/>)
    /// lies whole on screen and clear of the counters and buttons, the pay spots' labels and
    /// <paramref name="also"/>, a few of its sizes from <paramref name="target"/> at most (see
    /// <see cref="ScreenPlacement.KeepInWorld"/>): it is set down that much further along the
    /// camera's right and up, at the depth of the point it follows.
    /// </summary>
    protected Vector3 KeepClear(Vector3 target, ReadOnlySpan<Rect> also) => KeepClear(target, also, false, false, ClearReach);

    /// <summary>
    /// <see cref="KeepClear(Vector3, ReadOnlySpan{Rect})"/> within <paramref name="reach"/>; with
    /// <paramref name="amongOthers"/> also clear of the places claimed so far this frame (and the
    /// canvas claims its own), and with <paramref name="clearOrNothing"/> NaN where no clear place
    /// is found (or the point is too far off screen), so the caller hides the canvas.
    /// </summary>
    protected Vector3 KeepClear(Vector3 target, ReadOnlySpan<Rect> also, bool amongOthers, bool clearOrNothing, float reach)
    {
        if (!MetreBox(out var camera, out var box)) return target;
        var labels = TradeArea.LabelBoxes(GO!.World);
        int n = also.Length + labels.Length;
        if (s_avoid.Length < n) s_avoid = new Rect[n * 2];
        also.CopyTo(s_avoid);
        labels.CopyTo(s_avoid.AsSpan(also.Length));
        var place = ScreenPlacement.KeepInWorld(camera, target, box, GO.World, s_avoid.AsSpan(0, n), amongOthers, reach, clearOrNothing);
        return float.IsNaN(place.X) && !clearOrNothing ? target : place;
    }

    /// <summary>
    /// Whether <see cref="KeepClear(Vector3, ReadOnlySpan{Rect})"/> leaves the canvas at
    /// <paramref name="target"/> whatever it would keep clear of (the point too far off the screen
    /// or behind the camera), so that nothing need be gathered for it.
    /// </summary>
    protected bool StaysAtTarget(Vector3 target) => !MetreBox(out var camera, out var box) || ScreenPlacement.KeepsInWorldUnweighed(camera, target, box, GO!.World);

    // The drawn box around the canvas's own point, in metres along the camera's right and up, and
    // the camera it is seen through; false when it cannot be measured.
    private bool MetreBox([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out EngineCamera? camera, out Rect box)
    {
        box = default;
        camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (camera == null || !camera.IsAlive() || GO?.RectTransform is not { } rect || !ScreenOverlaps.DrawnBounds(rect, out var drawn)) return false;
        var at = GO.Transform.Position;
        var p = UiCoordinates.WorldToScreenPoint(camera, at);
        float perMetre = MathF.Abs(UiCoordinates.WorldToScreenPoint(camera, at + camera.Transform.Right).X - p.X);
        if (p.Z <= 0 || perMetre < 1e-3f) return false;
        box = new Rect((drawn.X - p.X) / perMetre, (drawn.Y - p.Y) / perMetre, drawn.Width / perMetre, drawn.Height / perMetre);
        return true;
    }

    /// <summary>How far, in its own sizes, a HUD may go from its point to keep clear.</summary>
    public const float ClearReach = 6f;

    /// <summary>Whether the work ring shows; only the characters' HUDs have one.</summary>
    public virtual bool WorkProgressShown => false;
    public virtual float WorkProgress => 0;
    public virtual string WorkIcon => "";

    public virtual void Shut() { }
    public virtual void SetWorkProgress(bool active, float t) { }
    public virtual void SetWorkIcon(string name) { }

    public void SetOwner(SceneObject go)
    {
        Owner = go;
        IsActive = true;
    }

    /// <summary>A canvas from the pool, under the root of all HUDs; null without the pool.</summary>
    protected static SceneObject? SpawnCanvas(string pool)
    {
        var go = SimplePool.Instance.GetPool(pool)?.Spawn(true);
        go?.Transform.SetParent(HUDManager.GetHUDRoot().Transform, false);
        return go;
    }

    protected static void RecycleCanvas(string pool, SceneObject? go)
    {
        if (go == null || !go.IsAlive()) return;
        if (SimplePool.Instance.GetPool(pool) is { } p) p.Recycle(go);
        else go.World.Destroy(go);
    }

    protected static T? Child<T>(SceneObject? go, string path) where T : Component =>
        go?.Transform.Find(path)?.SceneObject.GetComponent<T>();
}
