/*
 * Checks the clock and the tasks that components host, by running a fixed number of frames of a
 * given length and comparing frame numbers, tick counts and fixed steps. Routine and Nested log
 * the frame they resume on, which shows how long each kind of wait lasts.
 */
using System.Collections;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;

namespace Tarrowin.Engine.Tests;

public class TimeAndTaskTests
{
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _log = [];

    public class Host : Behaviour { }

    private Host NewHost() => new SceneObject("host").AddComponent<Host>();

    private IEnumerator Routine()
    {
        _log.Add($"start f{_world.Time.FrameCount}");
        yield return null;
        _log.Add($"next f{_world.Time.FrameCount}");
        yield return new WaitForSeconds(0);
        _log.Add($"zero f{_world.Time.FrameCount}");
        yield return new WaitForSeconds(0.1f);
        _log.Add($"0.1s f{_world.Time.FrameCount}");
        yield return Nested();
        _log.Add($"after nested f{_world.Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        _log.Add($"eof f{_world.Time.FrameCount}");
    }

    private IEnumerator Nested()
    {
        _log.Add($"nested f{_world.Time.FrameCount}");
        yield return new WaitFrames(2);
    }

    [Fact]
    public void TaskRunsToItsFirstWaitAtOnceThenOnTheFramesItsWaitsGive()
    {
        var host = NewHost();
        var task = host.StartTask(Routine());
        Assert.Equal(["start f0"], _log);
        Frames.Run(_world, 14, 0.02f);
        // The 0.1 s wait begins on frame 2 and takes five frames of 0.02 s, so it ends on 7.
        // Nested begins in that same frame and waits two more, to 9, and the end of frame is still
        // frame 9.
        Assert.Equal(["start f0", "next f1", "zero f2", "0.1s f7", "nested f7", "after nested f9", "eof f9"], _log);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void DeactivatingTheHostStopsItsTasksButDisablingItDoesNot()
    {
        var host = NewHost();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var task = host.StartTask(Count());
        host.Enabled = false;
        Frames.Run(_world, 2);
        // One tick comes at once from StartTask and one from each of the two frames, although the
        // host is disabled.
        Assert.Equal(3, ticks);
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        Frames.Run(_world, 2);
        // Activating the object again does not bring the stopped task back.
        Assert.Equal(3, ticks);
        Assert.True(task.IsStopped);
    }

    [Fact]
    public void GameTimeFollowsTheScaleAndRealTimeTasksKeepRunningAtScaleZero()
    {
        var host = NewHost();
        bool real = false, game = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.05f); real = true; }
        IEnumerator Game() { yield return new WaitForSeconds(0.05f); game = true; }
        host.StartTask(Real());
        host.StartTask(Game());
        _world.Time.TimeScale = 0;
        // Ten frames give 0.1 s of real time, twice what Real waits for, while game time stays at
        // 0.
        Frames.Run(_world, 10, 0.01f);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0f, _world.Time.TimeSinceStart);
        Assert.Equal(0, _world.Time.FixedStepCount);
    }

    /// <summary>
    /// In the last row each 0.5 s frame counts as 0.1 s, so two frames make 0.2 s of game time and
    /// 10 steps of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(Frames.Step, 60, 50)]   // 1 s of frames: 50 fixed steps of 0.02 s
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.5f, 2, 10)]        // real deltas are clamped to 0.1 s
    public void FixedStepsFollowTheGameClock(float delta, int frames, long steps)
    {
        Frames.Run(_world, frames, delta);
        Assert.Equal(steps, _world.Time.FixedStepCount);
    }
}
