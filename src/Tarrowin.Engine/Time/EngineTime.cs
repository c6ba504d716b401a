namespace Tarrowin.Engine.Time;

/// <summary>
/// The clocks of one world, read once per frame: the game delta (real delta times the time
/// scale), the unscaled delta, the game clock, the real clock, the fixed step and the frame count.
/// </summary>
public sealed class EngineTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaxRealDelta = 0.1f;
    public const int MaxFixedStepsPerFrame = 50;

    private double _fixedAccumulator;
    private double _time;
    private double _realTime;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, clamped to <see cref="MaxRealDelta"/>, times <see cref="ClockSpeed"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the start, the sum of game deltas.</summary>
    public float TimeSinceStart => (float)_time;
    public double TimeSinceStartPrecise => _time;

    /// <summary>Real seconds since the start (clamped deltas summed).</summary>
    public float RealTimeSinceStart => (float)_realTime;

    /// <summary>
    /// The host's clock rate (the command line's --speed): each frame's clamped real delta is
    /// multiplied by it, so the game and unscaled clocks both run this many times faster.
    /// </summary>
    public float ClockSpeed { get; set; } = 1f;

    /// <summary>The game speed: 1 is normal; 0 stops game time but frames still run.</summary>
    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>The wall clock for Unix time and the local hour; tests replace it.</summary>
    public IWallClock WallClock { get; set; } = SystemWallClock.Instance;

    /// <summary>The <see cref="DeltaTime"/> a frame of <paramref name="realDelta"/> real seconds would have at the clocks' present speeds.</summary>
    public float DeltaTimeOf(float realDelta) => UnscaledOf(realDelta) * Math.Max(0f, TimeScale);

    private float UnscaledOf(float realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0; // NaN and negatives
        if (realDelta > MaxRealDelta) realDelta = MaxRealDelta;
        if (ClockSpeed > 0) realDelta *= ClockSpeed;
        return realDelta;
    }

    internal void BeginFrame(float realDelta)
    {
        realDelta = UnscaledOf(realDelta);
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * Math.Max(0f, TimeScale);
        _time += DeltaTime;
        _realTime += realDelta;
        FrameCount++;
    }

    internal void AccumulateFixed() => _fixedAccumulator += DeltaTime;

    internal bool TakeFixedStep()
    {
        // A small tolerance keeps 0.02 s frames from skipping a step through rounding.
        if (FixedDeltaTime <= 0 || _fixedAccumulator + 1e-7 < FixedDeltaTime) return false;
        _fixedAccumulator -= FixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        FixedStepCount++;
        return true;
    }

    internal void DropFixedRemainder() => _fixedAccumulator = 0;
}

/// <summary>Unix time and the local hour.</summary>
public interface IWallClock
{
    /// <summary>UTC seconds since 1970-01-01.</summary>
    long UnixSeconds { get; }

    /// <summary>The hour of the local clock, 0 to 23.</summary>
    int LocalHour { get; }

    DateTime LocalNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public int LocalHour => DateTime.Now.Hour;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A wall clock that tests set by hand.</summary>
public sealed class ManualWallClock(long unixSeconds = 1_700_000_000, int localHour = 12) : IWallClock
{
    public long UnixSeconds { get; set; } = unixSeconds;
    public int LocalHour { get; set; } = localHour;
    public DateTime LocalNow => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds).UtcDateTime.Date.AddHours(LocalHour);
    public void Advance(long seconds) => UnixSeconds += seconds;
}
