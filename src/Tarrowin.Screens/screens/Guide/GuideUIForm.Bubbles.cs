using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The icon bubbles over objects and the small arrows over points, made and removed as the
// director's events ask, and cleared on a map switch.
public sealed partial class GuideUIForm
{
    private void OnCreateBubble(int? bubbleId, Transform? target, string? icon, Func<bool>? hideCondition, float duration, Func<bool>? hideArrowCondition)
    {
        if (bubbleId is not { } id || _imageArrowTemplate == null || _imageSignTemplate == null || _indicationContent == null) return;
        if (iFTs.Remove(id, out var old)) old.Destroy();
        var arrow = Copy(_imageArrowTemplate, _indicationContent.Transform);
        var sign = Copy(_imageSignTemplate, _indicationContent.Transform);
        var bubble = new ImageForTarget
        {
            targetTrans = target,
            arrow = arrow,
            targetSign = sign,
            Duration = duration,
            posTrans = arrow.Transform.Find("pop"),
            HideCondition = hideCondition,
            HideArrowCondition = hideArrowCondition,
        };
        if (bubble.Duration > 0 && arrow.Transform.Find("red")?.SceneObject.GetComponent<Image>() is { } ring)
        {
            bubble._progress = ring;
            ring.FillAmount = 0;
        }
        if (icon is { Length: > 0 } picture)
        {
            if (arrow.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } a) LoadImageTool.LoadImage(a, picture, true);
            if (sign.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } s) LoadImageTool.LoadImage(s, picture, true);
        }
        iFTs[id] = bubble;
    }

    private void OnRemoveBubble(int? bubbleId)
    {
        if (bubbleId is { } id && iFTs.Remove(id, out var bubble)) bubble.Destroy();
    }

    private void OnCreateArrow(int? arrowId, bool isSimple, Vector3? at, Func<bool>? hideCondition)
    {
        // Plain target arrows (the simple flag false) are asked for by nothing; only small arrows are made.
        if (arrowId is not { } id || !isSimple || at is not { } point) return;
        if (_arrowWithAnimatorTemplate == null || _guideContent == null) return;
        if (_simpleArrows.Remove(id, out var old)) old.Destroy();
        var go = Copy(_arrowWithAnimatorTemplate, _guideContent.Transform);
        _simpleArrows[id] = new SimpleArrowForTargetPos(point, go.GetComponent<RectTransform>(), canvas?.SceneObject.GetComponent<RectTransform>(), _camera);
    }

    private void OnRemoveArrow(int? arrowId)
    {
        if (arrowId is { } id && _simpleArrows.Remove(id, out var arrow)) arrow.Destroy();
    }

    // A step's words belong to the map they were announced on: the director announces again what
    // the next map's step needs (the mine guide on its load), and the tutorial has no words there.
    private void OnChangeScene()
    {
        // A detective's cut-scene cut short by the switch never starts its investigation.
        _content?.SetActive(true);
        ClearBubblesAndArrows();
        _inMine = false;
        if (!_wordsOfStep) return;
        _wordsOfStep = false;
        SetWordButton(false);
        RemoveCleanArrows();
        CloseLineAndWordGuidance();
    }

    private void ClearBubblesAndArrows()
    {
        HideWayArrow();
        foreach (var b in iFTs.Values) b.Destroy();
        iFTs.Clear();
        foreach (var a in _simpleArrows.Values) a.Destroy();
        _simpleArrows.Clear();
    }

    private static SceneObject Copy(SceneObject template, Transform parent)
    {
        var go = template.World.Instantiate(template, parent);
        go.SetActive(true);
        ScreenReadable.Mark(go, ReadableKind.Pointer);
        return go;
    }
}
