using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>Something drawn over the world that the placement rule sets down once a frame.</summary>
public interface IScreenPlaced
{
    /// <summary>
    /// Its turn in the frame's pass (see <see cref="ScreenPlacementPass"/>): lower goes first and
    /// takes its place; later ones move off the places taken before them.
    /// </summary>
    int PlacementOrder { get; }

    /// <summary>Sets its boxes down for this frame (see <see cref="ScreenPlacement"/>).</summary>
    void PlaceOnScreen();


    /// <summary>
    /// Writes down what <see cref="PlaceOnScreen"/> reads beyond the cameras, the screen, the
    /// player and the keep-out widgets (which the pass writes down itself), and what it sets, so
    /// that a change made elsewhere to one of its boxes is placed again. By default something
    /// that changes every frame: a placement that says nothing is placed every frame.
    /// </summary>
    void AddInputs(PlacementInputs inputs) => inputs.AddFrame(World.Current!);
}

/// <summary>
/// Something set down after the placement pass, each of its parts only when what that part reads
/// changed (the work rings, one per character: a walking worker moves its own ring and those it
/// meets, nothing else). What the pass claimed it keeps clear of; it reads nothing that the pass
/// writes down beyond that and the labels the pass set, so when the pass places everything again,
/// it places all of its parts again too, and its own changes never make the pass run.
/// </summary>
public interface IScreenPlacedAfter
{
    /// <summary>Sets down what changed since its last placement, or everything when <paramref name="passRan"/>; claims its places after the pass's.</summary>
    void PlaceAfterPass(World world, bool passRan);
}

/// <summary>
/// The one pass that sets down everything that follows the world on the screen, once a frame
/// after the camera has moved (so nothing trails it by a frame), in a fixed order: the capacity
/// labels (set down by their own passes) take their places, then the guide overlay's arrows and
/// bubbles, the offer bubbles, the pay spots' labels and at last the activity pads' signs, which
/// are the largest and may go furthest to find room, then the signs on the ground. Each takes its
/// place in turn (<see cref="ScreenPlacement.Claim"/>), so what comes later moves off it. The
/// characters' work rings come after the pass (<see cref="IScreenPlacedAfter"/>), each placed only
/// when it or what it keeps clear of moved.
/// A frame in which nothing the placements read has changed since the last pass (the cameras,
/// the screen, the keep-out widgets, the player and what each placement names in
/// <see cref="IScreenPlaced.AddInputs"/>) places nothing: everything stands where it was set.
/// </summary>
public sealed class ScreenPlacementPass : IWorldService, IFrameSystem
{
    /// <summary>Order among the late systems: after the camera rig places the cameras.</summary>
    public const int SystemOrder = 100;

    public const int CapacityOrder = -10;
    public const int OverlayOrder = 0;
    public const int OfferBubbleOrder = 10;
    public const int PaySpotOrder = 20;
    public const int PadOrder = 30;
    public const int GroundLabelOrder = 40;

    private readonly List<IScreenPlaced> _placed = [];
    private readonly List<IScreenPlacedAfter> _after = [];

    private bool _sorted = true;
    private PlacementInputs _placed0 = new(), _now = new();
    private bool _joined = true, _settled;
    private long _shownStamp;

    /// <summary>How many frames have run the placements (a frame in which nothing they read changed runs none).</summary>
    public int Passes { get; private set; }

    public void Attach(World world)
    {
        world.AddSystem(FramePhase.Late, SystemOrder, this);
        // The labels grown for the window's shape are grown before they are set down.
        world.GetService<WorldLabelGrowth>();
    }

    public int Count => _placed.Count;

    public void Join(IScreenPlaced placed)
    {
        if (_placed.Contains(placed)) return;
        _placed.Add(placed);
        _sorted = false;
        _joined = true;
    }

    public void Leave(IScreenPlaced placed)
    {
        if (_placed.Remove(placed)) _joined = true;
    }

    /// <summary>Sets <paramref name="placed"/> down after the pass, each frame (see <see cref="IScreenPlacedAfter"/>).</summary>
    public void JoinAfter(IScreenPlacedAfter placed)
    {
        if (!_after.Contains(placed)) _after.Add(placed);
    }

    public void LeaveAfter(IScreenPlacedAfter placed) => _after.Remove(placed);

    public void Run(World world)
    {
        if (!_sorted)
        {
            // Few entries, rarely changed: a stable insertion sort keeps joining order within a turn.
            for (int i = 1; i < _placed.Count; i++)
            {
                var p = _placed[i];
                int j = i - 1;
                while (j >= 0 && _placed[j].PlacementOrder > p.PlacementOrder) { _placed[j + 1] = _placed[j]; j--; }
                _placed[j + 1] = p;
            }
            _sorted = true;
        }
        // A widget shown or hidden since the last frame moves its neighbours in their layout group
        // only when the UI is laid out: lay it out now, so the placements keep off where they stand.
        long shown = ScreenPlacement.ShownStamp(world);
        if (shown != _shownStamp)
        {
            _shownStamp = shown;
            world.GetService<UiSystem>().Refresh();
        }
        ScreenPlacement.GatherAgain();
        // What came after the pass last frame claims again from where the pass's claims end.
        ScreenPlacement.ClaimBackTo(world, ScreenPlacement.PassClaims);
        _now.Clear();
        // The cameras and the screen first: where they moved, the pass runs whatever else did, so
        // the rest is not read before it (it is read once, after the pass, for the next frame).
        AddViewInputs(world, _now);
        bool viewMoved = !_now.StartsLike(_placed0);
        if (!viewMoved) AddRestInputs(world, _now);
        bool ran = false;
        if (!_joined && _settled && !viewMoved && _now.SameAs(_placed0))
        {
            if (CheckSteadyFrames)
            {
                // Placed all the same: the placements must leave everything as it stood.
                PlaceAll();
                _now.Clear();
                AddInputs(world, _now);
                if (!_now.SameAs(_placed0)) MovedInSteadyFrames++;
            }
        }
        else
        {
            _joined = false;
            Passes++;
            ran = true;
            PlaceAll();
            // What the placements leave is what the next frame compares with. A placement may take
            // a few frames to settle (a tilted label's move is worked out from where it stands), so
            // only a pass that left everything as it found it lets the frames after it rest.
            _placed0.Clear();
            // Unread before the pass (the view moved), whether it left everything as it found it
            // is not known: the next frame places again whatever it reads, and rests from the one
            // after if it can. So only the view is written down for it to compare with, not the
            // rest, which no frame would read (a camera following a walking player moves in
            // nearly every frame).
            if (viewMoved) AddViewInputs(world, _placed0);
            else AddInputs(world, _placed0);
            _settled = !viewMoved && _placed0.SameAs(_now);
        }
        for (int i = 0; i < _after.Count; i++)
        {
            try { _after[i].PlaceAfterPass(world, ran || CheckSteadyFrames); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Tarrowin.Engine.Diagnostics.Log.Failure($"placing {_after[i].GetType().Name} on the screen", e);
            }
        }
    }

    /// <summary>For tests: a frame that would place nothing places all the same and counts in <see cref="MovedInSteadyFrames"/> when that moved anything.</summary>
    public bool CheckSteadyFrames { get; set; }

    /// <summary>How many frames judged steady would have moved something when placed (with <see cref="CheckSteadyFrames"/>).</summary>
    public int MovedInSteadyFrames { get; private set; }

    private void PlaceAll()
    {
        ScreenPlacement.BeginClaims();
        for (int i = 0; i < _placed.Count; i++)
        {
            long t = Tarrowin.Engine.Diagnostics.FrameProfiler.Begin();
            PlacementWork.PlacementsRun.Add();
            try { _placed[i].PlaceOnScreen(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Tarrowin.Engine.Diagnostics.Log.Failure($"placing {_placed[i].GetType().Name} on the screen", e);
            }
            if (Tarrowin.Engine.Diagnostics.FrameProfiler.Enabled) Tarrowin.Engine.Diagnostics.FrameProfiler.End("screen placement", _placed[i].GetType(), t);
        }
        ScreenPlacement.PassClaims = ScreenPlacement.ClaimCount;
    }

    private void AddInputs(World world, PlacementInputs inputs)
    {
        AddViewInputs(world, inputs);
        AddRestInputs(world, inputs);
    }

    private static void AddViewInputs(World world, PlacementInputs inputs)
    {
        inputs.Add(world.Input.ScreenWidth);
        inputs.Add(world.Input.ScreenHeight);
        var cameras = RenderRegistry.Of(world).Cameras;
        inputs.Add(cameras.Count);
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            inputs.Add(c.Transform);
            inputs.Add(c.Orthographic);
            inputs.Add(c.FieldOfView);
            inputs.Add(c.OrthographicSize);
        }
        inputs.Add(Camera.Main(world)?.SceneObject);
        inputs.MarkViewEnd();
    }

    private void AddRestInputs(World world, PlacementInputs inputs)
    {
        inputs.Add(Scene.Current?.GetPlayer()?.GetRoot());
        long t0 = Tarrowin.Engine.Diagnostics.FrameProfiler.Begin();
        ScreenPlacement.AddKeepOutInputs(world, inputs);
        if (Tarrowin.Engine.Diagnostics.FrameProfiler.Enabled) Tarrowin.Engine.Diagnostics.FrameProfiler.End("placement inputs", "keep-outs", t0);
        inputs.Add(_placed.Count);
        for (int i = 0; i < _placed.Count; i++)
        {
            long t = Tarrowin.Engine.Diagnostics.FrameProfiler.Begin();
            try { _placed[i].AddInputs(inputs); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Tarrowin.Engine.Diagnostics.Log.Failure($"reading what {_placed[i].GetType().Name} places", e);
                inputs.AddFrame(world);
            }
            if (Tarrowin.Engine.Diagnostics.FrameProfiler.Enabled) Tarrowin.Engine.Diagnostics.FrameProfiler.End("placement inputs", _placed[i].GetType(), t);
        }
    }
}

/// <summary>
/// What the screen placement pass reads in a frame, written down value by value (the versions of
/// the transforms and rectangles it follows, the flags and sizes it looks at): when a frame reads
/// the same values as the frame that last placed, placing again would set everything where it
/// stands, so the pass does nothing. The values are compared exactly, not hashed.
/// </summary>
public sealed class PlacementInputs
{
    private long[] _values = new long[128];
    private int _count;

    internal void Clear() => _count = _viewEnd = 0;

    internal void CopyFrom(PlacementInputs other)
    {
        if (_values.Length < other._count) _values = new long[other._values.Length];
        other._values.AsSpan(0, other._count).CopyTo(_values);
        _count = other._count;
        _viewEnd = other._viewEnd;
    }

    // Where the view's values (the screen and the cameras) end.
    private int _viewEnd;

    internal void MarkViewEnd() => _viewEnd = _count;

    /// <summary>Whether the view's values are those of <paramref name="other"/>.</summary>
    internal bool StartsLike(PlacementInputs other) =>
        _viewEnd == other._viewEnd && _values.AsSpan(0, _viewEnd).SequenceEqual(other._values.AsSpan(0, other._viewEnd));

    internal bool SameAs(PlacementInputs other) =>
        _values.AsSpan(0, _count).SequenceEqual(other._values.AsSpan(0, other._count));

    public void Add(long value)
    {
        if (_count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_count++] = value;
    }

    public void Add(bool value) => Add(value ? 1L : 2L);

    public void Add(float value) => Add((long)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>An object: which one, and whether it is shown.</summary>
    public void Add(SceneObject? obj)
    {
        if (!obj.IsAlive()) { Add(-1L); return; }
        Add(((long)obj!.InstanceId << 2) | (obj.ActiveSelf ? 1L : 0) | (obj.ActiveInHierarchy ? 2L : 0));
    }

    /// <summary>A transform: its object and its pose in the world (any move of it or above it changes its version).</summary>
    public void Add(Transform? transform)
    {
        if (!transform.IsAlive()) { Add(-1L); return; }
        Add(transform!.SceneObject);
        Add(transform.Version);
    }

    /// <summary>A widget: its object, its rectangle and its pose, so its box on the screen.</summary>
    public void Add(RectTransform? widget)
    {
        if (!widget.IsAlive()) { Add(-1L); return; }
        // The rectangle first: bringing it up to date may move the transform.
        Add(widget!.RectVersion);
        Add(widget.Transform);
    }

    /// <summary>A placement that moves with time (a filling ring): every frame differs.</summary>
    public void AddFrame(World world) => Add(-2L - world.Time.FrameCount);
}
