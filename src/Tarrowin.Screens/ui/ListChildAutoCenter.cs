/*
 * Turns a list's layout into one content position per child and slides the content to the position
 * nearest to where a drag left it. InitList must run first: it fills the positions, stores the
 * callback and lets the drag handlers act. From then on a drag clears the centred index, may
 * update it as the content moves, and on release picks the nearest child, starts the snap and
 * reports the index. SkipIndex starts the same move from code, without the callback.
 */
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

public enum ScrollDir
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// On a scroll view whose content is laid out by a list or grid: when a drag ends it snaps the
/// child nearest the view's centre into place, enlarges it and reports its index. The child
/// positions are taken once, by <see cref="InitList"/>, for the children present then.
/// </summary>
public sealed class ListChildAutoCenter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int DragSoundId = 3;

    [FieldInfo("The list's axis: Horizontal or Vertical.")]
    public ScrollDir Dir = ScrollDir.Horizontal;

    [FieldInfo("Seconds of the snapping move.")]
    public float ToCenterTime = 0.3f;

    [FieldInfo("Scale of the centred child.")]
    public float CenterScale = 1f;

    [FieldInfo("Scale of the other children.")]
    public float UnCenterScale = 1f;

    private ScrollView? _scrollView;
    private RectTransform? _content;
    /// <summary>
    /// Entry i is the content position that puts child i in the middle of the view, not the child's
    /// own position. The values fall with the index when horizontal and rise when vertical.
    /// </summary>
    private readonly List<float> _childrenPos = [];
    private float _targetPos;
    /// <summary>
    /// False until InitList has found a scroll view; the drag handlers do nothing before that.
    /// </summary>
    private bool execute;
    private Action<int>? dragEndCallback;
    private int _soundID;
    /// <summary>
    /// -1 means no child is centred, as at the start of a drag or when there are no positions.
    /// </summary>
    private int _curCenterChildIndex = -1;

    public int CurrentCenterIndex => _curCenterChildIndex;
    public IReadOnlyList<float> ChildrenPositions => _childrenPos;
    public float TargetPosition => _targetPos;

    /// <summary>
    /// With both scales at 1 the children's scales are never touched, and the index stays -1 during
    /// a drag until release.
    /// </summary>
    private bool Scales => !(CenterScale == 1f && UnCenterScale == 1f);

    public void InitList(int index, Action<int>? callback)
    {
        _scrollView = GetComponent<ScrollView>();
        if (_scrollView == null)
        {
            Log.Error("ScrollRect is null");
            return;
        }
        // Set before ComputePositions, because the child size lookups read it.
        _content = _scrollView.Content;
        _childrenPos.Clear();
        if (_content != null && ComputePositions(_content))
        {
            // Centring the first or last child can move the content past its normal edges, where a
            // restricted scroll view would pull it back.
            _scrollView.MovementType = ScrollMovementType.Unrestricted;
        }
        execute = true;
        dragEndCallback = callback;
        SkipIndex(index);
    }

    private bool ComputePositions(RectTransform content)
    {
        var layout = content.SceneObject.GetComponent<LayoutGroup>();
        if (layout == null)
        {
            Log.Error("LayoutGroup component is null");
            return false;
        }
        var view = SceneObject.GetComponent<RectTransform>()!.Rect;
        var children = content.Transform;
        int n = children.ChildCount;
        if (Dir == ScrollDir.Horizontal)
        {
            if (layout is VerticalLayoutGroup) { Log.Error("Horizontal ScrollView is using VerticalLayoutGroup"); return false; }
            if (layout is GridLayoutGroup grid)
            {
                // With a view 600 wide, cells of 200 and spacing 20, the positions are 200, -20
                // and -240. Each child counts as one step along the axis.
                float pos = view.Width / 2 - grid.CellSize.X / 2;
                for (int i = 0; i < n; i++, pos -= grid.CellSize.X + grid.Spacing.X) _childrenPos.Add(pos);
            }
            else if (layout is HorizontalLayoutGroup list)
            {
                float pos = view.Width / 2 - GetChildItemWidth(0) / 2;
                for (int i = 0; i < n; i++)
                {
                    // Neighbouring centres lie half of each width plus the spacing apart. In a
                    // view of 600, widths 200 and 100 with spacing 20 give 200, then 200 - 170 =
                    // 30.
                    if (i > 0) pos -= list.Spacing + GetChildItemWidth(i) / 2 + GetChildItemWidth(i - 1) / 2;
                    _childrenPos.Add(pos);
                }
            }
        }
        else
        {
            if (layout is HorizontalLayoutGroup) { Log.Error("Vertical ScrollView is using HorizontalLayoutGroup"); return false; }
            if (layout is GridLayoutGroup grid)
            {
                // The signs are opposite to the horizontal case: the content moves up, to larger
                // Y, to reach later children.
                float pos = grid.CellSize.Y / 2 - view.Height / 2;
                for (int i = 0; i < n; i++, pos += grid.CellSize.Y + grid.Spacing.Y) _childrenPos.Add(pos);
            }
            else if (layout is VerticalLayoutGroup list)
            {
                float pos = GetChildItemHeight(0) / 2 - view.Height / 2;
                for (int i = 0; i < n; i++)
                {
                    if (i > 0) pos += list.Spacing + GetChildItemHeight(i) / 2 + GetChildItemHeight(i - 1) / 2;
                    _childrenPos.Add(pos);
                }
            }
        }
        return true;
    }

    public float GetChildItemWidth(int i) => ChildRect(i)?.SizeDelta.X ?? 0f;
    public float GetChildItemHeight(int i) => ChildRect(i)?.SizeDelta.Y ?? 0f;

    private RectTransform? ChildRect(int i) =>
        _content != null && i >= 0 && i < _content.Transform.ChildCount ? _content.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>() : null;

    /// <summary>
    /// Slides to the child over ToCenterTime rather than jumping. An index without a stored
    /// position is ignored.
    /// </summary>
    public void SkipIndex(int index)
    {
        if (_content == null || index < 0 || index >= _childrenPos.Count) return;
        _curCenterChildIndex = index;
        MoveTo(_childrenPos[index]);
        SetCellScale();
    }

    private float ContentPos => _content == null ? 0f : Dir == ScrollDir.Horizontal ? _content.AnchoredPosition.X : _content.AnchoredPosition.Y;

    private void MoveTo(float pos)
    {
        var content = _content!;
        _targetPos = pos;
        Tween.KillAll(content);
        var tween = Dir == ScrollDir.Horizontal
            ? Tween.To(() => content.AnchoredPosition.X, x => content.AnchoredPosition = content.AnchoredPosition with { X = x }, pos, ToCenterTime)
            : Tween.To(() => content.AnchoredPosition.Y, y => content.AnchoredPosition = content.AnchoredPosition with { Y = y }, pos, ToCenterTime);
        // The target is what lets Tween.KillAll(content) find this move when a new drag or snap
        // replaces it.
        tween.SetTarget(content);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (!execute || _content == null) return;
        // A snap still running would pull the content against the drag.
        Tween.KillAll(_content);
        _curCenterChildIndex = -1;
        _soundID = SoundVolumeModule.Instance.PlaySound(DragSoundId, SoundVolumeModule.SceneGroup, false, 0);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!execute || !Scales) return;
        FindClosestChildPos(ContentPos, out _curCenterChildIndex);
        SetCellScale();
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (!execute || _content == null) return;
        // Leftover scroll speed would otherwise work against the snap.
        _scrollView?.StopMovement();
        SoundVolumeModule.Instance.StopSound(_soundID);
        float pos = FindClosestChildPos(ContentPos, out _curCenterChildIndex);
        if (_curCenterChildIndex >= 0) MoveTo(pos);
        SetCellScale();
        // Runs when the snap starts, not when it ends, and receives -1 if there are no positions.
        dragEndCallback?.Invoke(_curCenterChildIndex);
    }

    /// <summary>
    /// The position of the child nearest <paramref name="currentPos"/> and its index (-1 and 0
    /// without children). The walk stops at the first position that is not nearer than the best,
    /// so of two equally near children the earlier wins.
    /// </summary>
    public float FindClosestChildPos(float currentPos, out int index)
    {
        index = -1;
        float best = 0f, bestDistance = float.MaxValue;
        for (int i = 0; i < _childrenPos.Count; i++)
        {
            float d = MathF.Abs(_childrenPos[i] - currentPos);
            // Stopping early works because the positions run in one direction, so distances shrink
            // and then grow. For 200, -20, -240 and a current position of -100 they are 300, 80
            // and 140, which gives index 1.
            if (d >= bestDistance) break;
            bestDistance = d;
            best = _childrenPos[i];
            index = i;
        }
        return best;
    }

    private void SetCellScale()
    {
        if (!Scales || _content == null) return;
        var parent = _content.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            Tween.KillAll(child);
            // An index of -1 matches no child, so all of them go to UnCenterScale.
            child.TweenScale(i == _curCenterChildIndex ? CenterScale : UnCenterScale, 0.3f);
        }
    }
}
