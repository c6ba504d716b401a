/*
 * Checks that one failing callback stays contained, at three levels: a bare TimerManager, a game
 * event with two subscribers, and a whole running map. Each test registers a callback that throws
 * next to something that must keep working, then looks at both the survivors and the captured
 * error lines. The LogCapture is opened per test instance and released in Dispose, so errors do
 * not mix between tests.
 */
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>A callback that throws is logged with its owner; the timers and events after it still run.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class FailingCallbackTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void AThrowingTimerIsLoggedWithItsOwnerAndThePassGoesOn()
    {
        var timers = new TimerManager();
        var ran = new List<string>();
        // Each throwing timer is added ahead of a healthy one of its own kind, so an aborted pass
        // would show up as a missing entry in the list.
        int oneShot = timers.AddTimer(0, 1, 0, () => throw new InvalidOperationException("one-shot broke"));
        timers.AddTimer(0, 0, 0, () => ran.Add("main"));
        int endless = timers.AddDeltaTimer(0.5f, 0, 0, () => throw new InvalidOperationException("endless broke"));
        timers.AddDeltaTimer(0, 0, 0, () => ran.Add("delta"));

        timers.Update(0.5f, 0.5f);
        timers.Update(0.5f, 0.5f);

        // Delta timers run before main ones in an update, giving the same pair in both passes.
        Assert.Equal(["delta", "main", "delta", "main"], ran);
        Assert.False(timers.HasTimer(oneShot)); // counted as run, so removed
        Assert.True(timers.HasTimer(endless));  // an endless one stays due on its interval
        Assert.Single(_log.Errors, e => e.Contains("one-shot broke", StringComparison.Ordinal));
        // The endless one failed twice the same way: written once, the repeat only counted.
        Assert.Single(_log.Errors, e => e.Contains("endless broke", StringComparison.Ordinal));
        // The owner is written as class, method and "(lambda)", which points to the code that
        // registered the callback.
        Assert.All(_log.Errors, e => Assert.Contains($"{nameof(FailingCallbackTests)}.{nameof(AThrowingTimerIsLoggedWithItsOwnerAndThePassGoesOn)} (lambda)", e));
    }

    [Fact]
    public void AThrowingGameEventHandlerIsLoggedWithItsOwnerAndTheNextHandlerRuns()
    {
        var world = new World().MakeCurrent();
        var events = EventDeliveryTests.GamePool(world);
        var heard = new List<int>();
        GameEvents.Unlock.Subscribe(events, (_, _) => throw new InvalidOperationException("handler broke"));
        GameEvents.Unlock.Subscribe(events, (id, _) => heard.Add(id ?? 0));

        // RaiseNow runs the handlers before it returns, so the list can be checked without running
        // a frame.
        GameEvents.Unlock.RaiseNow(this, 7, 1);

        Assert.Equal([7], heard);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("handler broke", error);
        Assert.Contains($"{nameof(FailingCallbackTests)}.{nameof(AThrowingGameEventHandlerIsLoggedWithItsOwnerAndTheNextHandlerRuns)} (lambda)", error);
        world.Shutdown();
    }

    [Fact]
    public void AThrowingOneShotTimerDoesNotFreezeTheMap()
    {
        using var run = new WorldRun();
        var game = run.Game;
        float before = game.SceneTime;
        // Added to the shared manager that the running map uses, unlike the private one in the
        // first test.
        int id = TimerManager.Instance.AddTimer(0, 1, 0, () => throw new InvalidOperationException("a broken map timer"));
        run.Seconds(1);
        Assert.False(TimerManager.Instance.HasTimer(id));
        // One second of play must move the scene clock by about one second; a pass broken by the
        // exception would leave it behind.
        Assert.InRange(game.SceneTime - before, 0.95f, 1.05f);
        Assert.Single(_log.Errors, e => e.Contains("a broken map timer", StringComparison.Ordinal));
    }
}
