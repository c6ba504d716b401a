using Tarrowin.Engine.Scene;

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
}

/// <summary>
/// The one pass that sets down everything that follows the world on the screen, once a frame
/// after the camera has moved (so nothing trails it by a frame), in a fixed order: the capacity
/// labels (set down by their own passes) take their places, then the guide overlay's arrows and
/// bubbles, the offer bubbles, the pay spots' labels and at last the activity pads' signs, which
/// are the largest and may go furthest to find room. Each takes its
/// place in turn (<see cref="ScreenPlacement.Claim"/>), so what comes later moves off it.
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
    private bool _sorted = true;

    public void Attach(World world) => world.AddSystem(FramePhase.Late, SystemOrder, this);

    public int Count => _placed.Count;

    public void Join(IScreenPlaced placed)
    {
        if (_placed.Contains(placed)) return;
        _placed.Add(placed);
        _sorted = false;
    }

    public void Leave(IScreenPlaced placed) => _placed.Remove(placed);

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
        for (int i = 0; i < _placed.Count; i++)
        {
            long t = Tarrowin.Engine.Diagnostics.FrameProfiler.Begin();
            try { _placed[i].PlaceOnScreen(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Tarrowin.Engine.Diagnostics.Log.Error($"placing {_placed[i].GetType().Name} on the screen failed: {e}");
            }
            if (Tarrowin.Engine.Diagnostics.FrameProfiler.Enabled) Tarrowin.Engine.Diagnostics.FrameProfiler.End("screen placement", _placed[i].GetType(), t);
        }
    }
}
