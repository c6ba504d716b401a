using System.Collections;
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>
/// Camera tours: the gameplay camera's target leaves the player for something to show, holds
/// there and comes back. They move an invisible anchor object; while one runs the camera
/// manager's AutoFollow is set and the player cannot steer. Tours take the camera one after the
/// other in the order they were asked for (two stations opened by one payment show in turn).
/// Leaving the map ends every tour.
/// </summary>
public sealed partial class Scene
{
    public const float TourMoveTime = 0.8f;
    public const float TourZoom = 8f;

    /// <summary>The longest a tour waits for the ones before it (seconds of frame time); a tour stuck before it cannot keep the camera for good.</summary>
    public const float MaxTourWait = 30f;

    private sealed class RunningTour
    {
        public EngineTask? Task;
        public SceneObject? Anchor;
        public TweenSequence Sequence;
        public readonly List<Tween> Tweens = [];
        public bool Began;
    }

    private readonly List<RunningTour> _tours = [];

    /// <summary>The number of tours running (tests read it).</summary>
    public int RunningTourCount => _tours.Count;

    internal void StartAutoCameraFollowRole(Vector3 endPos, Role? role, Action? endBack, bool isFov, float stopTimer, float delayTimer) =>
        StartTour(endPos, role, null, endBack, isFov, stopTimer, delayTimer);

    public void StartAutoCameraFollowTranform(Vector3 endPos, Transform? target, Action? endBack, bool isFov, float stopTimer, float delayTimer) =>
        StartTour(endPos, null, target, endBack, isFov, stopTimer, delayTimer);

    private void StartTour(Vector3 endPos, Role? role, Transform? target, Action? endBack, bool isFov, float stopTimer, float delayTimer)
    {
        var host = IEnumeratorTool.Instance;
        if (host == null || !host.IsAlive()) return;
        var tour = new RunningTour();
        _tours.Add(tour);
        tour.Task = host.StartTask(SingleTour(tour, endPos, role, target, endBack, isFov, stopTimer, delayTimer));
        IllustratedHandbookManager.Instance.RefreshShowTime(stopTimer + 1.6f, false);
    }

    /// <summary>Waits until every tour asked for before this one has ended (or <see cref="MaxTourWait"/> has passed).</summary>
    private IEnumerator WaitTurn(RunningTour tour)
    {
        float waited = 0;
        var time = World.Current.Time;
        while (_tours.Count > 0 && _tours[0] != tour && waited < MaxTourWait)
        {
            waited += time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private IEnumerator SingleTour(RunningTour tour, Vector3 endPos, Role? role, Transform? target, Action? endBack, bool isFov, float stopTimer, float delayTimer)
    {
        if (delayTimer > 0) yield return new WaitForSeconds(delayTimer);
        yield return WaitTurn(tour);
        if (TakeCamera(tour) is not { } anchor) yield break;
        var s = anchor.Transform.Position;
        float fov = CameraManager.Instance.NormalCamera?.FieldOfView ?? 60f;
        var time = World.Current.Time;
        bool hasTarget = role != null || target.IsAlive();
        Vector3 last = endPos;
        Vector3 TargetPosition()
        {
            if (role != null) { if (role.GetRoot() is { } r) last = r.Position; }
            else if (target.IsAlive()) last = target!.Position;
            return last;
        }

        float t = 0;
        while (t <= TourMoveTime)
        {
            t += time.DeltaTime;
            var p = hasTarget ? TargetPosition() : endPos;
            anchor.Transform.Position = s + (p - s) * Math.Clamp(t / TourMoveTime, 0f, 1f);
            yield return null;
        }
        if (hasTarget) endBack?.Invoke();
        bool zoomPending = true;
        while (t < TourMoveTime + stopTimer)
        {
            t += time.DeltaTime;
            anchor.Transform.Position = hasTarget ? TargetPosition() : endPos;
            if (zoomPending && t > TourMoveTime && (isFov || !hasTarget))
            {
                zoomPending = false;
                var zoom = ZoomTo(fov - TourZoom, TourMoveTime);
                if (!hasTarget && endBack != null) zoom.OnComplete(endBack);
                tour.Tweens.Add(zoom);
            }
            yield return null;
        }
        var back = _player?.GetRoot();
        if (back == null)
        {
            EndTour(tour, restore: false);
            yield break;
        }
        tour.Tweens.Add(anchor.Transform.TweenMove(back.Position, TourMoveTime));
        if (isFov || !hasTarget) tour.Tweens.Add(ZoomTo(fov, 0.5f));
        yield return new WaitForSeconds(TourMoveTime);
        EndTour(tour, restore: true);
    }

    /// <summary>
    /// The tour's turn has come: the camera follows an anchor set at the player's place, which
    /// the tour then moves. Null, and the tour ended, when the player is gone.
    /// </summary>
    private SceneObject? TakeCamera(RunningTour tour)
    {
        var start = _player?.GetRoot();
        if (start == null)
        {
            EndTour(tour, restore: false);
            return null;
        }
        var cameras = CameraManager.Instance;
        cameras.AutoFollow = true;
        tour.Began = true;
        CameraTourFigures.Started();
        var anchor = new SceneObject("CameraTourAnchor");
        tour.Anchor = anchor;
        anchor.Transform.Position = start.Position;
        cameras.SetNormalTarget(anchor.Transform);
        return anchor;
    }

    private static Tween ZoomTo(float fov, float seconds)
    {
        var camera = CameraManager.Instance.NormalCamera;
        return Tween.To(() => camera.IsAlive() ? camera!.FieldOfView : fov, v => { if (camera.IsAlive()) camera!.FieldOfView = v; }, fov, seconds)
            .SetTarget(camera);
    }

    /// <summary>A tour through points in order, each point's action run on arrival; an empty map starts nothing.</summary>
    internal void StartAutoCameraFollowList(IReadOnlyList<KeyValuePair<Vector3, Action?>> posList)
    {
        if (posList.Count == 0 || _player?.GetRoot() == null) return;
        var host = IEnumeratorTool.Instance;
        if (host == null || !host.IsAlive()) return;
        var tour = new RunningTour();
        _tours.Add(tour);
        // The caller may reuse its list before this tour's turn comes.
        var stops = new List<KeyValuePair<Vector3, Action?>>(posList);
        tour.Task = host.StartTask(ListTour(tour, stops));
    }

    private IEnumerator ListTour(RunningTour tour, List<KeyValuePair<Vector3, Action?>> posList)
    {
        yield return WaitTurn(tour);
        if (TakeCamera(tour) is not { } anchor) yield break;
        var start = anchor.Transform.Position;
        var sequence = Tween.Sequence().AppendInterval(0.3f);
        foreach (var (point, action) in posList)
        {
            var move = anchor.Transform.TweenMove(point, 1.5f);
            if (action != null) move.OnComplete(action);
            sequence.Append(move).AppendInterval(1.5f);
        }
        sequence.Append(anchor.Transform.TweenMove(start, 1f));
        sequence.AppendCallback(() => EndTour(tour, restore: true));
        tour.Sequence = sequence;
        IllustratedHandbookManager.Instance.RefreshShowTime(3f * posList.Count + 0.3f, false);
    }

    /// <summary>
    /// A camera show of its own (a blend to a play's camera and back) that takes its turn among
    /// the tours: <paramref name="show"/> runs once the tours before it have ended and calls the
    /// action it is given when the camera is back. It ends after <paramref name="maxSeconds"/> of
    /// frame time at the latest, so a blend whose end another camera move took over does not keep
    /// the player waiting.
    /// </summary>
    internal void StartCameraShow(Action<Action> show, float maxSeconds)
    {
        var host = IEnumeratorTool.Instance;
        if (host == null || !host.IsAlive()) return;
        var tour = new RunningTour();
        _tours.Add(tour);
        tour.Task = host.StartTask(ShowTour(tour, show, maxSeconds));
    }

    private IEnumerator ShowTour(RunningTour tour, Action<Action> show, float maxSeconds)
    {
        yield return WaitTurn(tour);
        CameraManager.Instance.AutoFollow = true;
        tour.Began = true;
        CameraTourFigures.Started();
        bool done = false;
        show(() => done = true);
        var time = World.Current.Time;
        for (float t = 0; !done && t < maxSeconds; t += time.UnscaledDeltaTime) yield return null;
        EndTour(tour, restore: false);
    }

    internal void StartAutoCameraFollowList(Dictionary<Vector3, Action?> posList) =>
        StartAutoCameraFollowList(posList.ToList());

    /// <summary>
    /// Ends a tour: its anchor goes and AutoFollow is cleared. Only a tour that ends with its
    /// player still there hands the camera back to the player.
    /// </summary>
    private void EndTour(RunningTour tour, bool restore)
    {
        if (_tours.Remove(tour) && tour.Began) CameraTourFigures.Ended();
        foreach (var tw in tour.Tweens) if (tw.IsActive) tw.Kill();
        if (tour.Anchor.IsAlive()) tour.Anchor!.World.Destroy(tour.Anchor);
        tour.Anchor = null;
        var cameras = CameraManager.Instance;
        var root = _player?.GetRoot();
        if (restore && root != null)
            cameras.SetNormalTarget(root, root.FindDeep("CamAttach") ?? root);
        // The camera stays away from the player while a later tour waits to take it.
        cameras.AutoFollow = _tours.Count > 0;
    }

    /// <summary>Ends every running tour at once (the map is being left).</summary>
    private void StopTours()
    {
        for (int i = _tours.Count - 1; i >= 0; i--)
        {
            var tour = _tours[i];
            tour.Task?.Stop();
            if (tour.Sequence.IsActive) tour.Sequence.Kill();
            EndTour(tour, restore: false);
        }
    }
}
