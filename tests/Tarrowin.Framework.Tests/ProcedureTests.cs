/*
 * Pins down the frame in which each procedure callback runs. Build makes a fixture with a launch
 * and a preload procedure and adds a FrameMarker behaviour; they write to one list, which shows
 * procedure steps in order against an ordinary behaviour's update. A test steers a transition by
 * setting OnUpdateAction, which calls Change from within OnUpdate. The last test has the
 * procedures made from class names instead of passing ready objects.
 */
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace Tarrowin.Framework.Tests;

public class ProcedureTests
{
    private static readonly List<string> Journal = [];

    public abstract class JournalProcedure : ProcedureBase
    {
        /// <summary>
        /// Must be set before the component starts, because OnInit already writes to it.
        /// </summary>
        public List<string> Log = null!;
        public Action<IFsm<ProcedureComponent>>? OnUpdateAction;
        private string Name => GetType().Name;
        /// <summary>
        /// Taken from the current world, so the fixture's world has to be current while callbacks
        /// run.
        /// </summary>
        private static int Frame => World.Current.Time.FrameCount;

        protected internal override void OnInit(IFsm<ProcedureComponent> fsm) => Log.Add($"{Name}.Init@{Frame}");
        protected internal override void OnEnter(IFsm<ProcedureComponent> fsm) => Log.Add($"{Name}.Enter@{Frame}");
        protected internal override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapse, float realElapse)
        {
            Log.Add($"{Name}.Update@{Frame}");
            OnUpdateAction?.Invoke(fsm);
        }
        protected internal override void OnLeave(IFsm<ProcedureComponent> fsm, bool isShutdown) => Log.Add($"{Name}.Leave({isShutdown})@{Frame}");
        protected internal override void OnDestroy(IFsm<ProcedureComponent> fsm) => Log.Add($"{Name}.Destroy");

        /// <summary>
        /// The lines on both sides of ChangeState show whether leaving and entering happen inside
        /// the call or later.
        /// </summary>
        public void Change<T>(IFsm<ProcedureComponent> fsm) where T : ProcedureBase
        {
            Log.Add($"{Name}.ChangeTo{typeof(T).Name}");
            ChangeState<T>(fsm);
            Log.Add($"{Name}.AfterChange");
        }
    }

    public sealed class LaunchProcedure : JournalProcedure { }
    public sealed class PreloadProcedure : JournalProcedure { }

    /// <summary>
    /// Its line marks the point in a frame at which behaviours update.
    /// </summary>
    private sealed class FrameMarker : Behaviour
    {
        public List<string> Log = null!;
        protected override void Update() => Log.Add($"Behaviour.Update@{World.Time.FrameCount}");
    }

    private static (FrameworkFixture Fx, LaunchProcedure Launch, PreloadProcedure Preload, List<string> Log) Build()
    {
        var log = new List<string>();
        var launch = new LaunchProcedure { Log = log };
        var preload = new PreloadProcedure { Log = log };
        // Passing ready instances lets the tests keep hold of the objects that run and set their
        // hooks. LaunchProcedure is the entrance.
        var fx = new FrameworkFixture(o => o.AddComponent<ProcedureComponent>().UseProcedures(typeof(LaunchProcedure), launch, preload));
        fx.FrameworkObject.AddComponent<FrameMarker>().Log = log;
        return (fx, launch, preload, log);
    }

    [Fact]
    public void InitAtStartEnterAtTheEndOfFrameOneFirstUpdateInFrameTwo()
    {
        var (fx, _, _, log) = Build();
        // This underscore is a real variable, not a discard, so the fixture is disposed when the
        // test ends.
        using var _ = fx;
        Assert.Empty(log); // built at the component's start, in the first frame
        // Frame 1 initialises both procedures, even the one not entered, and enters the entrance
        // after the behaviours have updated. Its first update comes in frame 2, ahead of the
        // behaviours.
        fx.Frames(2);
        Assert.Equal(
        [
            "LaunchProcedure.Init@1", "PreloadProcedure.Init@1",
            "Behaviour.Update@1",
            "LaunchProcedure.Enter@1",
            "LaunchProcedure.Update@2", "Behaviour.Update@2",
        ], log);
        Assert.IsType<LaunchProcedure>(fx.Get<ProcedureComponent>().CurrentProcedure);
    }

    [Fact]
    public void ChangeInsideUpdateLeavesAndEntersAtOnceAndTheNewProcedureUpdatesNextFrame()
    {
        var (fx, launch, _, log) = Build();
        using var _ = fx;
        launch.OnUpdateAction = fsm => launch.Change<PreloadProcedure>(fsm);
        fx.Frames(3);
        // Leave and Enter fall between ChangeTo and AfterChange, all in frame 2, so the change is
        // finished when ChangeState returns. The new procedure gets no update in that frame; its
        // first is in frame 3.
        Assert.Equal(
        [
            "LaunchProcedure.Update@2",
            "LaunchProcedure.ChangeToPreloadProcedure", "LaunchProcedure.Leave(False)@2", "PreloadProcedure.Enter@2", "LaunchProcedure.AfterChange",
            "Behaviour.Update@2",
            "PreloadProcedure.Update@3", "Behaviour.Update@3",
        ], log.SkipWhile(l => l != "LaunchProcedure.Update@2"));
        Assert.IsType<PreloadProcedure>(fx.Get<ProcedureComponent>().CurrentProcedure);
    }

    [Fact]
    public void NamedIntegerDataTravelsBetweenProceduresAndShutdownLeavesWithTheFlag()
    {
        var (fx, launch, preload, log) = Build();
        using var _ = fx;
        long total = 0;
        int count = 0;
        launch.OnUpdateAction = fsm =>
        {
            // The type of each value matters: this one is an int, the next a long, since
            // 5,000,000,000 is above the int limit of 2,147,483,647.
            fsm.SetData("UpdateResourceCount", 3);
            fsm.SetData("UpdateResourceTotalCompressedLength", 5_000_000_000L);
            launch.Change<PreloadProcedure>(fsm);
        };
        preload.OnUpdateAction = fsm =>
        {
            count = fsm.GetData<int>("UpdateResourceCount");
            total = fsm.GetData<long>("UpdateResourceTotalCompressedLength");
            fsm.RemoveData("UpdateResourceCount");
            Assert.False(fsm.HasData("UpdateResourceCount"));
            // A removed int reads as 0, whereas reading a stored long as an int throws.
            Assert.Equal(0, fsm.GetData<int>("UpdateResourceCount"));
            Assert.Throws<InvalidCastException>(() => fsm.GetData<int>("UpdateResourceTotalCompressedLength"));
            // Makes the hook run once; a second run would read the removed count as 0 and
            // overwrite the result.
            preload.OnUpdateAction = null;
        };
        fx.Frames(3);
        Assert.Equal(3, count);
        Assert.Equal(5_000_000_000L, total);

        fx.World.Shutdown();
        // Only the current procedure is left, with the shutdown flag true. Both are then destroyed
        // in the order they were given.
        Assert.Equal(["PreloadProcedure.Leave(True)@3", "LaunchProcedure.Destroy", "PreloadProcedure.Destroy"], log.TakeLast(3));
    }

    public sealed class NamedEntrance : ProcedureBase
    {
        public static int Entered;
        protected internal override void OnEnter(IFsm<ProcedureComponent> fsm) => Entered++;
    }

    [Fact]
    public void ProceduresAreMadeFromClassNamesAndAnUnknownNameIsReported()
    {
        using (var fx = new FrameworkFixture(o =>
        {
            var p = o.AddComponent<ProcedureComponent>();
            // Set while the fixture is being built, because the machine is built from these names
            // when the component starts.
            p.AvailableProcedureTypeNames = [typeof(NamedEntrance).FullName!];
            p.EntranceProcedureTypeName = typeof(NamedEntrance).FullName!;
        }))
        {
            fx.Frames();
            Assert.IsType<NamedEntrance>(fx.Get<ProcedureComponent>().CurrentProcedure);
        }

        using var log = new LogCapture();
        using var bad = new FrameworkFixture(o =>
        {
            var p = o.AddComponent<ProcedureComponent>();
            p.AvailableProcedureTypeNames = ["Nowhere.MissingProcedure"];
            p.EntranceProcedureTypeName = "Nowhere.MissingProcedure";
        });
        // An unknown class name does not stop the frames: no procedure becomes current, and the
        // log names the missing class.
        bad.Frames(2);
        Assert.Null(bad.Get<ProcedureComponent>().CurrentProcedure);
        Assert.True(log.Contains("procedure machine not built: no procedure class named 'Nowhere.MissingProcedure'"));
    }
}
