/*
 * RegistryTests checks that FrameworkRoot.Get finds components through the current world, that a
 * second component of one kind is ignored, and that the game speed drives the world's time scale.
 * FrameStepTests checks the order of work inside a framework step: queued events, procedure, state
 * machines, forms, then load completions. Its constructor prepares one source of each kind, and
 * these write numbered lines to the shared _log. The test then compares the sequence over two
 * frames.
 */
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;

namespace Tarrowin.Framework.Tests;

public class RegistryTests
{
    [Fact]
    public void EveryComponentIsReachableThroughTheCurrentWorldAndNothingBeforeItExists()
    {
        // This world has no framework object, and Get answers null for it instead of throwing.
        var empty = new World().MakeCurrent();
        Assert.Null(FrameworkRoot.Get<EventComponent>());

        using var fx = new FrameworkFixture();
        foreach (var type in FrameworkFixture.ComponentTypes)
        {
            // The type is known only at run time, so the generic Get is closed by reflection.
            // Looking it up by name works only while Get has no public overload. The first null is
            // the target of a static method, the second its empty argument list.
            var found = typeof(FrameworkRoot).GetMethod(nameof(FrameworkRoot.Get))!.MakeGenericMethod(type).Invoke(null, null);
            Assert.IsType(type, found);
        }
        Assert.Same(fx.Get<ProcedureComponent>(), FrameworkRoot.Get<ProcedureComponent>());

        // Another world keeps its own framework.
        empty.MakeCurrent();
        Assert.Null(FrameworkRoot.Get<EventComponent>());
        // Restores the fixture's world before the fixture is disposed at the end of the test.
        fx.World.MakeCurrent();
    }

    [Fact]
    public void ASecondComponentOfOneKindIsRefusedWithAnError()
    {
        using var log = new LogCapture();
        using var fx = new FrameworkFixture();
        var first = fx.Get<EventComponent>();
        var other = new SceneObject("OtherFramework");
        // Adding the duplicate does not throw; it is reported in the log and the first component
        // stays registered.
        other.AddComponent<EventComponent>();
        Assert.Same(first, FrameworkRoot.Get<EventComponent>());
        Assert.True(log.Contains("a second EventComponent on 'OtherFramework' is ignored"));
    }

    [Fact]
    public void GameSpeedDrivesTheWorldTimeScaleAndResets()
    {
        using var fx = new FrameworkFixture();
        var b = fx.Get<BaseComponent>();
        b.GameSpeed = 4f;
        fx.Frames();
        // At speed 4 the scaled delta is four steps while the unscaled one stays at one step,
        // compared to five decimals.
        Assert.Equal(4f * FrameworkFixture.Step, fx.World.Time.DeltaTime, 5);
        Assert.Equal(FrameworkFixture.Step, fx.World.Time.UnscaledDeltaTime, 5);
        b.GameSpeed = -2f;
        // A negative speed is held at 0.
        Assert.Equal(0f, b.GameSpeed);
        b.ResetNormalGameSpeed();
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }
}

public class FrameStepTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly FrameworkFixture _fx;

    public sealed class StepProcedure : ProcedureBase
    {
        public List<string> Log = null!;
        public Action? Then;
        protected internal override void OnUpdate(Fsm.IFsm<ProcedureComponent> fsm, float e, float r) { Log.Add("4.2 procedure"); Then?.Invoke(); }
    }

    public sealed class StepState : Fsm.FsmState<List<string>>
    {
        protected internal override void OnUpdate(Fsm.IFsm<List<string>> fsm, float e, float r) => fsm.Owner.Add("4.3 machine");
    }

    public sealed class StepForm : UI.UIFormLogic
    {
        /// <summary>
        /// The form is created from its JSON by type name, so the list reaches it through a static.
        /// Being per thread, it is seen only where it was set, so the frames must run on that same
        /// thread.
        /// </summary>
        [ThreadStatic] public static List<string>? Log;
        protected internal override void OnUpdate(float e, float r) => Log?.Add("4.4 form");
    }

    public FrameStepTests()
    {
        var procedure = new StepProcedure { Log = _log };
        _fx = new FrameworkFixture(o => o.AddComponent<ProcedureComponent>().UseProcedures(typeof(StepProcedure), procedure));
        // The entrance procedure is entered at the end of this frame, so its first update, and its
        // first log line, come in the test's first frame.
        _fx.Frames();
        StepForm.Log = _log;
        _fx.WriteAsset("Assets/GameAssets/UI/UIForms/Step.json", """{"name": "Step", "components": [{"type": "StepForm"}]}""");
        _fx.WriteAsset("Assets/GameAssets/Configs/Any.txt", "x");
        _fx.Get<UI.UIComponent>().OpenUIForm("Assets/GameAssets/UI/UIForms/Step.json", "Default");
        _fx.Get<Fsm.FsmComponent>().CreateFsm("m", _log, new StepState()).Start<StepState>();
        _fx.Events.Subscribe(150, (_, _) => _log.Add("4.1 event"));
        procedure.Then = () =>
        {
            // Asked during the frame: a completion is never delivered in the frame of its request.
            _fx.Get<Resources.ResourceComponent>().LoadAsset("Assets/GameAssets/Configs/Any.txt",
                new Resources.LoadAssetCallbacks((_, _, _, _) => _log.Add("4.6 completion")));
            // Cleared after one run, so there is a single load request and a single completion
            // line.
            procedure.Then = null;
        };
    }

    public void Dispose()
    {
        _fx.Dispose();
        // The static would otherwise keep this test's list alive on the thread.
        StepForm.Log = null;
    }

    [Fact]
    public void TheFrameworkStepRunsEventsProcedureMachinesFormsThenCompletions()
    {
        // Queued, so it is delivered once, at the start of the first frame. The load requested in
        // that frame's procedure step completes at the end of the second, after the forms.
        _fx.Events.Fire(this, TestEvent.Create(150));
        _fx.Frames(2);
        Assert.Equal(
        [
            "4.1 event", "4.2 procedure", "4.3 machine", "4.4 form",
            "4.2 procedure", "4.3 machine", "4.4 form", "4.6 completion",
        ], _log);
    }
}
