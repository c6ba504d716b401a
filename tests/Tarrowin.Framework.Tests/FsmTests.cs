/*
 * Covers the state machines made by the FSM component: transitions, destruction, creation from
 * class names, named data and state time. Most tests call Make, which creates a machine with a
 * walk and a wait state and starts it in walk. The states write their callbacks to the log of
 * their owner, the Agent, and run its InWalk or InWait hook from OnUpdate, so a test can change or
 * destroy a machine in the middle of an update. Updates come only from _fx.Frames, which makes the
 * frame count part of each expected log.
 */
using Tarrowin.Framework.Fsm;

namespace Tarrowin.Framework.Tests;

public class FsmTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();
    private FsmComponent Fsms => _fx.Get<FsmComponent>();

    public void Dispose() => _fx.Dispose();

    public sealed class Agent
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// Runs inside WalkState.OnUpdate, after its log line; when null, the state only logs.
        /// </summary>
        public Action<IFsm<Agent>>? InWalk;
        public Action<IFsm<Agent>>? InWait;
    }

    public sealed class WalkState : FsmState<Agent>
    {
        /// <summary>
        /// Counts the entries of this one object, so Enter#2 in a log proves that the state was
        /// reused and not made again.
        /// </summary>
        public int Visits;
        protected internal override void OnEnter(IFsm<Agent> fsm) { Visits++; fsm.Owner.Log.Add($"Walk.Enter#{Visits}"); }
        protected internal override void OnUpdate(IFsm<Agent> fsm, float e, float r)
        {
            fsm.Owner.Log.Add("Walk.Update");
            fsm.Owner.InWalk?.Invoke(fsm);
        }
        protected internal override void OnLeave(IFsm<Agent> fsm, bool isShutdown) => fsm.Owner.Log.Add($"Walk.Leave({isShutdown})");
        protected internal override void OnDestroy(IFsm<Agent> fsm) => fsm.Owner.Log.Add("Walk.Destroy");
        /// <summary>
        /// Public way to the inherited ChangeState, so that a hook written in a test can ask for a
        /// transition during the update.
        /// </summary>
        public void Go<T>(IFsm<Agent> fsm) where T : FsmState<Agent> => ChangeState<T>(fsm);
    }

    public sealed class WaitState : FsmState<Agent>
    {
        public float Timer; // kept between visits
        protected internal override void OnEnter(IFsm<Agent> fsm) => fsm.Owner.Log.Add($"Wait.Enter(timer {Timer:0.##})");
        protected internal override void OnUpdate(IFsm<Agent> fsm, float e, float r)
        {
            // Raised before the hook runs, so the hook sees the current update already counted.
            Timer += 1;
            fsm.Owner.Log.Add("Wait.Update");
            fsm.Owner.InWait?.Invoke(fsm);
        }
        protected internal override void OnLeave(IFsm<Agent> fsm, bool isShutdown) => fsm.Owner.Log.Add($"Wait.Leave({isShutdown})");
        public void Go<T>(IFsm<Agent> fsm) where T : FsmState<Agent> => ChangeState<T>(fsm);
    }

    private (IFsm<Agent> Fsm, Agent Agent, WalkState Walk, WaitState Wait) Make(string name)
    {
        var agent = new Agent();
        var walk = new WalkState();
        var wait = new WaitState();
        var fsm = Fsms.CreateFsm(name, agent, walk, wait);
        // Start enters the state at once: Walk.Enter#1 is logged before any frame runs.
        fsm.Start<WalkState>();
        return (fsm, agent, walk, wait);
    }

    [Fact]
    public void ChangeInsideUpdateRunsLeaveAndEnterThenTheCallersRemainingStepsAndStateObjectsPersist()
    {
        var (fsm, agent, walk, wait) = Make("AIAgent1");
        Assert.Equal(["Walk.Enter#1"], agent.Log);
        // The line after Go is logged behind Walk.Leave and Wait.Enter: the transition is complete
        // when Go returns, and the old state's update then runs to its end.
        agent.InWalk = f => { walk.Go<WaitState>(f); agent.Log.Add("after change"); };
        agent.InWait = f => { if (wait.Timer >= 2) wait.Go<WalkState>(f); };
        // Frame 1 goes from walk to wait. Frames 2 and 3 raise Timer to 1 and 2, and the second of
        // them goes back to walk. Frame 4 enters wait again, where Timer still reads 2. A state
        // entered during an update gets its own first update one frame later.
        _fx.Frames(4);
        Assert.Equal(
        [
            "Walk.Enter#1",
            "Walk.Update", "Walk.Leave(False)", "Wait.Enter(timer 0)", "after change",
            "Wait.Update",
            "Wait.Update", "Wait.Leave(False)", "Walk.Enter#2",
            "Walk.Update", "Walk.Leave(False)", "Wait.Enter(timer 2)", "after change",
        ], agent.Log);
        Assert.Equal(typeof(WaitState).FullName, fsm.CurrentStateName);
        Assert.Same(wait, fsm.GetState<WaitState>());
    }

    [Fact]
    public void DestroyInsideItsOwnUpdateEndsTheMachineWithoutLaterSteps()
    {
        var (fsm, agent, walk, _) = Make("AIAgent2");
        agent.InWalk = f =>
        {
            // Leave(True) and Destroy run inside this call, which is why both are logged before
            // the rest of the update.
            Assert.True(Fsms.DestroyFsm(f));
            walk.Go<WaitState>(f); // ignored: the machine is gone
            agent.Log.Add("rest of the update");
        };
        _fx.Frames(3);
        Assert.Equal(["Walk.Enter#1", "Walk.Update", "Walk.Leave(True)", "Walk.Destroy", "rest of the update"], agent.Log);
        Assert.True(fsm.IsDestroyed);
        Assert.Equal("", fsm.CurrentStateName);
        Assert.False(Fsms.HasFsm<Agent>("AIAgent2"));
        // Destroying a machine that is already gone returns false and does not throw.
        Assert.False(Fsms.DestroyFsm(fsm));
    }

    [Fact]
    public void MachinesMadeOrDestroyedDuringThePassJoinOrLeaveAtTheRightFrame()
    {
        var (_, first, _, _) = Make("AIAgent3");
        var (second, secondAgent, _, _) = Make("AIAgent4");
        IFsm<Agent>? made = null;
        Agent? madeAgent = null;
        first.InWalk = f =>
        {
            // The hook runs again in the second frame, where making AIAgent5 once more would fail
            // on the name already in use.
            if (made != null) return;
            Fsms.DestroyFsm(second); // not yet updated this frame: it gets no update at all
            (made, madeAgent, _, _) = Make("AIAgent5");
        };
        _fx.Frames();
        // Take(1) passes over the lines that the destruction itself wrote to this log.
        Assert.Equal(["Walk.Enter#1"], secondAgent.Log.Take(1));
        Assert.DoesNotContain("Walk.Update", secondAgent.Log);
        Assert.Equal(["Walk.Enter#1"], madeAgent!.Log); // made during the pass: no update yet
        _fx.Frames();
        Assert.Equal(["Walk.Enter#1", "Walk.Update"], madeAgent.Log);
        // AIAgent3 and AIAgent5 are left.
        Assert.Equal(2, Fsms.Count);
    }

    [Fact]
    public void StatesComeFromFullClassNamesAndMistakesAreNamed()
    {
        var agent = new Agent();
        var fsm = Fsms.CreateFsm("AIAgent6", agent, [typeof(WaitState).FullName!, typeof(WalkState).FullName!]);
        // States keep the order in which they were listed, so index 0 is WaitState.
        fsm.Start(fsm.GetAllStates()[0].GetType());
        Assert.Equal(typeof(WaitState).FullName, fsm.CurrentStateName);

        var unknown = Assert.Throws<InvalidOperationException>(() => Fsms.CreateFsm("AIAgent7", agent, ["Nowhere.GhostState"]));
        Assert.Contains("Nowhere.GhostState", unknown.Message);
        // The owner is a string here, while WalkState is written for an Agent, so the class is
        // found but refused.
        var wrongOwner = Assert.Throws<InvalidOperationException>(() => Fsms.CreateFsm("AIAgent8", "owner", [typeof(WalkState).FullName!]));
        Assert.Contains("not a concrete state of a String machine", wrongOwner.Message);
        // Refused in turn: a name already in use, two states of one type, and a second Start on a
        // running machine.
        Assert.Throws<InvalidOperationException>(() => Fsms.CreateFsm("AIAgent6", agent, new WalkState()));
        Assert.Throws<ArgumentException>(() => Fsms.CreateFsm("AIAgent9", agent, new WalkState(), new WalkState()));
        Assert.Throws<InvalidOperationException>(() => fsm.Start<WalkState>());
    }

    [Fact]
    public void NamedDataAndTheStateTimeBelongToTheMachine()
    {
        var (fsm, _, walk, _) = Make("AIAgent10");
        fsm.SetData("TargetBuildingId", 1203);
        _fx.Frames(3);
        Assert.Equal(1203, fsm.GetData<int>("TargetBuildingId"));
        // Compared to four decimals, because the time is a sum of float steps.
        Assert.Equal(3 * FrameworkFixture.Step, fsm.CurrentStateTime, 4);
        Assert.True(fsm.TryGetData<int>("TargetBuildingId", out var id) && id == 1203);
        Assert.False(fsm.TryGetData<int>("Missing", out _));
    }

    [Fact]
    public void AValueSetAgainIsWrittenInPlaceAndReadsAsBefore()
    {
        var (fsm, _, _, _) = Make("AIAgent11");
        fsm.SetData("TargetBuildingId", 1);
        // Measured after the first SetData, which may allocate the storage. The hundred writes
        // that follow must add no bytes on this thread, so boxing the int would fail the test. The
        // last i is 99, which leaves 30001 + 1 = 30002.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) fsm.SetData("TargetBuildingId", 30001 + i % 2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30002, fsm.GetData<int>("TargetBuildingId"));
        // Read as another type, it answers as the boxed value did.
        Assert.Equal(30002, fsm.GetData<object>("TargetBuildingId"));
        Assert.Equal(30002, fsm.GetData<int?>("TargetBuildingId"));
        Assert.True(fsm.TryGetData<IComparable>("TargetBuildingId", out var comparable) && comparable.CompareTo(30002) == 0);
        // Reading does not convert between number types: a stored int is refused as a long, just
        // as unboxing would refuse it.
        Assert.Contains("holds a Int32, not a Int64", Assert.Throws<InvalidCastException>(() => fsm.GetData<long>("TargetBuildingId")).Message);
        // Another type written over it replaces it; an empty nullable reads as missing.
        fsm.SetData("TargetBuildingId", "none");
        Assert.Equal("none", fsm.GetData<string>("TargetBuildingId"));
        fsm.SetData<int?>("Count", null);
        Assert.False(fsm.TryGetData<int?>("Count", out _));
        Assert.Equal(0, fsm.GetData<int>("Count"));
        // A value set as int? is readable as a plain int once it is not null.
        fsm.SetData<int?>("Count", 4);
        Assert.True(fsm.TryGetData<int>("Count", out var count) && count == 4);
    }
}
