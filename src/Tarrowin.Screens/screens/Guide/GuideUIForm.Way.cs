using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The edge arrow towards the place the guide line leads to while that place is off screen.
public sealed partial class GuideUIForm
{
    private ImageForTarget? _way;
    private SceneObject? _wayTarget;

    /// <summary>The edge arrow towards the place the guide line leads to, while it is off screen (from the first frame on).</summary>
    public ImageForTarget? WayArrow => _way;

    /// <summary>The picture the way's edge arrow shows ("" for none).</summary>
    public string WayIcon { get; private set; } = "";

    // The edge arrow shows what waits at the place (see GuideWorld.PointerIcon), or the picture
    // the step names; with neither it is a plain pointer.
    private void ShowWayArrow(Vector3 point, string? icon)
    {
        if (_imageArrowTemplate == null || _imageSignTemplate == null || _indicationContent == null) return;
        if (!_wayTarget.IsAlive()) _wayTarget = new SceneObject("GuideWayTarget");
        _wayTarget!.Transform.Position = point;
        if (_way == null)
        {
            var arrow = Copy(_imageArrowTemplate, _indicationContent.Transform);
            var sign = Copy(_imageSignTemplate, _indicationContent.Transform);
            sign.SetActive(false);
            // On screen the line and the place itself show the way: no bubble then.
            _way = new ImageForTarget { arrow = arrow, targetSign = sign, posTrans = arrow.Transform.Find("pop"), HideCondition = static () => true };
        }
        icon ??= GuideWorld.PointerIcon(point) ?? "";
        WayIcon = icon;
        if (_way.arrow?.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } picture)
        {
            picture.SceneObject.SetActive(icon.Length > 0);
            if (icon.Length > 0) LoadImageTool.LoadImage(picture, icon, true);
        }
        _way.targetTrans = _wayTarget.Transform;
        PlaceWayArrow();
    }

    private void HideWayArrow()
    {
        _way?.Destroy();
        _way = null;
    }

    private void PlaceWayArrow()
    {
        var main = CameraManager.Instance.MainCamera;
        if (_way == null || main == null || !main.IsAlive() || rectTrans == null || canvas == null) return;
        _way.Place(main, _camera, rectTrans, canvas.Area, 0, GroundSigns(), claim: false);
    }
}
