using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The toast tips over everything else ("CommonTipUI"). Special tips pop up line by line, rise
/// and fade; plain tips wait in a queue and show one at a time, at least 0.35 s apart. Closing
/// the form removes every special tip without running its finish action.
/// </summary>
public sealed class CommonTipForm : UGuiForm, IScreenPlaced
{
    // It stands beside play: Escape goes on to the screens below.
    public override bool TakesEscape => false;

    public const string FormName = ScreenNames.CommonTipUI;

    public const float LineSpacing = 70f;
    public const float LineInterval = 0.1f;
    public const float PlainGap = 0.35f;
    public const float SameTextWindow = 1f;

    /// <summary>How far a plain tip rises as it fades, in canvas units.</summary>
    public const float PlainRise = 200f;

    [FieldInfo("Template of a plain tip (canvas group, child \"Text\").")]
    public Transform? mTrans_Content;

    [FieldInfo("Parent of the plain tips on screen.")]
    public Transform? mTrans_ContentNode;

    [FieldInfo("Seconds a plain tip stands still.")]
    public float showTime = 1.5f;

    [FieldInfo("Seconds a plain tip rises and fades.")]
    public float moveTime = 1f;

    [FieldInfo("Template of a special tip (canvas group, inactive line template \"Bg\" with child \"Text\").")]
    public Transform? SpcialTipEntity;

    private readonly Queue<string> m_WillShowTips = new();
    private readonly Queue<Transform> m_UnusedTips = new();
    private readonly List<Transform> m_UsedTips = [];
    private float m_LastUseTipTime = float.NegativeInfinity;
    private readonly Dictionary<string, float> m_TipLastShowTime = new(StringComparer.Ordinal);
    private Action? finishAction;
    private Dictionary<SpecialData, SpecialTip> _specialData = null!;
    private readonly float _specialMoveTime = 2.5f;
    private readonly float _specialFadeTime = 1f;

    /// <summary>A live special tip: its object, the timer that adds its lines, and the lines' texts so far.</summary>
    private sealed class SpecialTip(SceneObject entity)
    {
        public readonly SceneObject Entity = entity;
        public int LineTimer = -1;
        public readonly List<Label> Lines = [];
        // The screen box of the whole way it takes, taken when it shows: later tips keep off it.
        public Rect Way;
        public int LineCount;
        public CanvasGroup? Group;
        // Its rise: the tween, where it ends (local y) and when (unscaled seconds).
        public Tween Rise;
        public float RiseTo, RiseEnds;
    }

    public int SpecialTipCount => _specialData.Count;
    public int QueuedTipCount => m_WillShowTips.Count;

    private float Now => World.Time.TimeSinceStart;

    private LanguageFollow? _languageFollow;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        ScreenReadable.Mark(SceneObject, ReadableKind.Tip);
        _specialData = [];
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (mTrans_Content?.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
        (_languageFollow ??= new LanguageFollow(RewriteWords)).Start();
        World.GetService<ScreenPlacementPass>().Join(this);
        if (userData is SpecialData special) ShowSpecialTip(special);
        else if (userData is TipsData tip) ShowTip(tip);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_WillShowTips.Count > 0 && Now - m_LastUseTipTime > PlainGap) ShowPlain(m_WillShowTips.Dequeue());
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _languageFollow?.Stop();
        World.GetService<ScreenPlacementPass>().Leave(this);
        CleanSpecialTip();
        base.OnClose(isShutdown, userData);
    }

    public void ShowSpecialTip(SpecialData data)
    {
        if (SpcialTipEntity == null || _specialData.ContainsKey(data)) return;
        var entity = World.Instantiate(SpcialTipEntity.SceneObject, Transform);
        entity.SetActive(true);
        // Each tip is a thing of its own: two tips over each other count (its lines are its parts).
        ScreenReadable.Mark(entity, ReadableKind.Tip);
        var tip = new SpecialTip(entity) { LineCount = data.Words.Count };
        _specialData[data] = tip;
        var line = entity.Transform.Find("Bg");
        int count = data.Words.Count;
        tip.LineTimer = Countdown.Start(LineInterval, count, 0f, k => AddLine(tip, line, data.Words, k), null);

        var group = entity.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 1f;
        tip.Group = group;
        // The rectangle places the copy; its local position is only known once laid out. The whole
        // way its lines take (all of them, and the rise) stays clear of the screens' widgets and the
        // dialogs' frames.
        if (entity.GetComponent<RectTransform>() is { } rect && line?.SceneObject.GetComponent<RectTransform>() is { } first)
        {
            rect.EnsureUpToDate();
            tip.Way = KeepClear(rect, first, -LineSpacing * (count - 1), LineSpacing);
            // The world's labels keep off the tip's way while it shows.
            ScreenPlacement.AddKeepOutBox(tip, tip.Way);
        }
        StartRise(data, tip, entity.Transform.LocalPosition.Y + LineSpacing, _specialMoveTime);
    }

    // Tips keep their pace when the game runs faster (a play's fast forward, the debug speed).
    private void StartRise(SpecialData data, SpecialTip tip, float toY, float seconds)
    {
        var entity = tip.Entity;
        tip.RiseTo = toY;
        tip.RiseEnds = World.Time.RealTimeSinceStart + seconds;
        tip.Rise = entity.Transform.TweenLocalMoveY(toY, seconds).SetEase(Ease.OutSine).SetUnscaled();
        tip.Rise.OnComplete(() =>
        {
            if (!entity.IsAlive() || tip.Group is not { } group) return;
            group.TweenFade(0f, _specialFadeTime).SetUnscaled().OnComplete(() => FinishSpecialTip(data));
        });
    }

    public int PlacementOrder => ScreenPlacementPass.GroundLabelOrder + 5;

    // After the world's labels and the overlay's arrows are set down: a special tip that a widget
    // shown since, a price the camera brought under it or one of the guide's small arrows now lies
    // under moves off it for the rest of its way, when a clear place is found.
    public void PlaceOnScreen()
    {
        if (_specialData.Count == 0) return;
        var prices = TradeArea.PriceBoxes(World, again: true);
        ScreenPlacement.GatherAgain();
        foreach (var (data, tip) in _specialData)
        {
            if (!tip.Entity.IsAlive() || tip.Entity.RectTransform is not { } rect || !ScreenOverlaps.DrawnBounds(rect, out var drawn)) continue;
            if (!LiesOverAny(drawn, tip, prices, world: true)) continue;
            if (tip.Entity.Transform.Find("Bg")?.SceneObject.GetComponent<RectTransform>() is not { } first) continue;
            float left = tip.Rise.IsActive ? MathF.Max(0, tip.RiseTo - tip.Entity.Transform.LocalPosition.Y) : 0;
            float seconds = MathF.Max(0, tip.RiseEnds - World.Time.RealTimeSinceStart);
            var before = rect.AnchoredPosition;
            ScreenPlacement.RemoveKeepOutBox(tip);
            var way = KeepClear(rect, first, -LineSpacing * (tip.LineCount - 1), left, world: true);
            if (way.Width <= 0 || LiesOverAny(way, tip, prices, world: true))
            {
                rect.AnchoredPosition = before;
                // Where nothing clears the world's things too, a widget it lies over still moves it.
                way = LiesOverAny(drawn, tip, prices, world: false) ? KeepClear(rect, first, -LineSpacing * (tip.LineCount - 1), left, world: false) : default;
                if (way.Width <= 0 || LiesOverAny(way, tip, prices, world: false))
                {
                    // No clear place for the rest of its way: it stays as it goes.
                    rect.AnchoredPosition = before;
                    ScreenPlacement.AddKeepOutBox(tip, tip.Way);
                    continue;
                }
            }
            tip.Way = way;
            ScreenPlacement.AddKeepOutBox(tip, way);
            if (tip.Rise.IsActive && left > 0)
            {
                tip.Rise.Kill();
                StartRise(data, tip, tip.Entity.Transform.LocalPosition.Y + left, seconds);
            }
        }
    }

    // Whether a box of the tip lies over a widget or a dialog's frame (not over the tips' own ways)
    // or, with the world's things, over a price or one of the guide's small arrows.
    private bool LiesOverAny(Rect box, SpecialTip self, ReadOnlySpan<Rect> prices, bool world)
    {
        foreach (var r in ScreenPlacement.TipKeepOutRects(World))
        {
            if (!ScreenOverlaps.Cover(r, box)) continue;
            bool aWay = false;
            foreach (var other in _specialData.Values)
                if (other.Way == r) { aWay = true; break; }
            if (!aWay && r != self.Way) return true;
        }
        if (!world) return false;
        if (ScreenOverlaps.CoversAny(box, prices) || ScreenOverlaps.CoversAny(box, SimpleTradeArea.SignBoxes(World))) return true;
        if (GuideUIForm.Instance is { } guide)
            foreach (var arrow in guide.SimpleArrows.Values)
                if (arrow.ArrowRect is { } a && a.IsAlive() && ScreenOverlaps.DrawnBounds(a, out var b) && ScreenOverlaps.Cover(b, box)) return true;
        return false;
    }

    public void AddInputs(PlacementInputs inputs)
    {
        // A special tip rises, pops its lines in and fades: every frame it shows differs.
        inputs.Add(_specialData.Count);
        if (_specialData.Count > 0) inputs.AddFrame(World);
    }

    /// <summary>
    /// Moves a tip whose first line is <paramref name="line"/> (the tip itself, or its line
    /// template, where the first line goes) so that the way it takes, from
    /// <paramref name="below"/> to <paramref name="above"/> units around that line, lies on screen
    /// and clear of the widgets and dialogs (see <see cref="ScreenPlacement.TipMove"/>).
    /// </summary>
    private Rect KeepClear(RectTransform tip, RectTransform line, float below, float above, bool world = true)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        line.GetScreenCorners(corners);
        var box = ScreenPlacement.Bounds(corners);
        var r = line.Rect;
        if (r.Width <= 0 || box.Width <= 0) return default;
        float perUnit = box.Width / r.Width;
        // A line pops in a little larger than it stays (see AddLine): the way holds it at its largest.
        var pop = new Vector2(box.Width, box.Height) * ((LinePop - 1) / 2);
        var travel = new Rect(box.X - pop.X, box.Y + below * perUnit - pop.Y, box.Width + 2 * pop.X, box.Height + (above - below) * perUnit + 2 * pop.Y);
        // Clear of the special tips still showing, so two at once stand apart.
        int n = 0;
        foreach (var other in _specialData.Values)
        {
            if (other.Way.Width <= 0 || !other.Entity.IsAlive() || other.Entity == tip.SceneObject) continue;
            AddOther(ref n, other.Way);
        }
        // And clear of the place the guide's words name, of its small arrows and of the prices and pads' signs on the ground.
        if (world && GuideUIForm.Instance is { } guide)
        {
            if (guide.TryWordsTargetBox(out var target)) AddOther(ref n, target);
            foreach (var arrow in guide.SimpleArrows.Values)
                if (arrow.ArrowRect is { } a && a.IsAlive() && ScreenOverlaps.DrawnBounds(a, out var b)) AddOther(ref n, b);
        }
        if (world)
        {
            foreach (var price in TradeArea.PriceBoxes(World)) AddOther(ref n, price);
            foreach (var sign in SimpleTradeArea.SignBoxes(World)) AddOther(ref n, sign);
        }
        // Where nothing clears the world's things too, the labels over the world (which wait unseen
        // under a tip's way) are not kept clear of either: only the widgets and the other tips.
        var move = ScreenPlacement.TipMove(travel, World, _otherWays.AsSpan(0, n), labels: world);
        if (move != Vector2.Zero) tip.AnchoredPosition += move / perUnit;
        return new Rect(travel.X + move.X, travel.Y + move.Y, travel.Width, travel.Height);
    }

    private Rect[] _otherWays = new Rect[4];

    private void AddOther(ref int n, Rect box)
    {
        if (n == _otherWays.Length) Array.Resize(ref _otherWays, n * 2);
        _otherWays[n++] = box;
    }

    /// <summary>How much larger than its size a tip's line pops in.</summary>
    public const float LinePop = 1.1f;

    private static void AddLine(SpecialTip tip, Transform? template, List<string> words, int k)
    {
        var entity = tip.Entity;
        if (!entity.IsAlive() || template == null || k >= words.Count) return;
        var copy = entity.World.Instantiate(template.SceneObject, entity.Transform);
        copy.SetActive(true);
        // The copy keeps the template's anchoring; its line goes below the ones before it. A bare
        // local position would be laid over again by the copy's rectangle.
        if (copy.GetComponent<RectTransform>() is { } rect && template.SceneObject.GetComponent<RectTransform>() is { } home)
            rect.AnchoredPosition = home.AnchoredPosition + new Vector2(0, -LineSpacing * k);
        else copy.Transform.LocalPosition = new Vector3(0, -LineSpacing * k, 0);
        if (copy.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } text)
        {
            text.Text = words[k];
            tip.Lines.Add(text);
        }
        copy.Transform.LocalScale = Vector3.Zero;
        var seq = Tween.Sequence();
        seq.Append(copy.Transform.TweenScale(LinePop, 0.2f).SetEase(Ease.OutSine));
        seq.Append(copy.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutSine));
        seq.SetTarget(copy.Transform);
        seq.SetUnscaled();
    }

    // A language change: the tips made of words show them in the new language, the lines shown
    // and the lines still to come.
    private void RewriteWords()
    {
        foreach (var (data, tip) in _specialData)
        {
            if (data.Write is { } write && data.Words.Count > 0) data.Words[0] = write();
            else if (data.WordIds is { } ids)
                for (int k = 0; k < ids.Length && k < data.Words.Count; k++) data.Words[k] = LanguageTool.GetLang(ids[k]);
            else continue;
            for (int k = 0; k < tip.Lines.Count && k < data.Words.Count; k++) tip.Lines[k].Text = data.Words[k];
        }
    }

    private void FinishSpecialTip(SpecialData data)
    {
        if (!_specialData.Remove(data, out var tip)) return;
        ScreenPlacement.RemoveKeepOutBox(tip);
        var action = data.finishAction;
        data.finishAction = null;
        action?.Invoke();
        Countdown.Cancel(tip.LineTimer);
        if (tip.Entity.IsAlive()) World.Destroy(tip.Entity);
    }

    public void CleanSpecialTip()
    {
        if (_specialData == null) return;
        foreach (var tip in _specialData.Values) Drop(tip);
        _specialData.Clear();
    }

    /// <summary>Takes one special tip away now, without its finish action.</summary>
    public void RemoveSpecialTip(SpecialData data)
    {
        if (_specialData != null && _specialData.Remove(data, out var tip)) Drop(tip);
    }

    private void Drop(SpecialTip tip)
    {
        ScreenPlacement.RemoveKeepOutBox(tip);
        Countdown.Cancel(tip.LineTimer);
        if (!tip.Entity.IsAlive()) return;
        Tween.KillAll(tip.Entity.Transform);
        World.Destroy(tip.Entity);
    }

    public void ShowTip(TipsData data)
    {
        float now = Now;
        if (m_TipLastShowTime.TryGetValue(data.content, out var last) && now - last < SameTextWindow) return;
        m_WillShowTips.Enqueue(data.content);
        m_TipLastShowTime[data.content] = now;
        finishAction = data.finishAction;
    }

    private void ShowPlain(string text)
    {
        if (mTrans_Content == null || mTrans_ContentNode == null) return;
        m_LastUseTipTime = Now;
        var tip = m_UnusedTips.Count > 0 ? m_UnusedTips.Dequeue() : World.Instantiate(mTrans_Content.SceneObject, mTrans_ContentNode).Transform;
        m_UsedTips.Add(tip);
        tip.SceneObject.SetActive(true);
        ScreenReadable.Mark(tip.SceneObject, ReadableKind.Tip);
        tip.LocalPosition = Vector3.Zero;
        tip.LocalScale = Vector3.One;
        if (tip.Find("Text")?.SceneObject.GetComponent<Label>() is { } label) label.Text = text;
        if (tip.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.EnsureUpToDate();
            _ = KeepClear(rect, rect, 0, PlainRise);
        }
        var group = tip.SceneObject.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 1f;
        var seq = Tween.Sequence();
        seq.AppendInterval(showTime);
        seq.Append(tip.TweenLocalMoveY(tip.LocalPosition.Y + PlainRise, moveTime));
        seq.Join(group.TweenFade(0f, moveTime));
        seq.SetTarget(tip);
        seq.SetUnscaled();
        seq.OnComplete(() =>
        {
            m_UsedTips.Remove(tip);
            m_UnusedTips.Enqueue(tip);
            var action = finishAction;
            finishAction = null;
            action?.Invoke();
        });
    }
}
