/*
 * Guards against garbage made by the per-frame update of the whole framework. The test sets up a
 * procedure, fifty state machines, an open form and a fading sound, lets 120 frames pass so that
 * one-time work is done, and then requires the next 120 to allocate nothing.
 */
using Tarrowin.Engine.Audio;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Sound;
using Tarrowin.Framework.UI;

namespace Tarrowin.Framework.Tests;

public class SteadyStateTests
{
    public sealed class IdleProcedure : ProcedureBase { }

    public sealed class PatrolState : FsmState<object>
    {
        public float Walked;
        protected internal override void OnUpdate(IFsm<object> fsm, float e, float r) => Walked += e;
    }

    public sealed class IdleForm : UIFormLogic
    {
        public float Shown;
        protected internal override void OnUpdate(float e, float r) => Shown += r;
    }

    [Fact]
    public void TheFrameworkStepAllocatesNothingOnceRunning()
    {
        // The procedures are set in the hook, before the framework object is activated, so they
        // are in place when the component wakes.
        using var fx = new FrameworkFixture(o => o.AddComponent<ProcedureComponent>().UseProcedures(typeof(IdleProcedure), new IdleProcedure()));
        fx.WriteAsset("Assets/GameAssets/UI/UIForms/Idle.json", """{"name": "Idle", "components": [{"type": "IdleForm"}]}""");
        fx.WriteAsset("Assets/GameAssets/Sounds/Bgm/Loop.ogg", [0]);
        var fsms = fx.Get<FsmComponent>();
        for (int i = 0; i < 50; i++) fsms.CreateFsm($"AIAgent{i}", new object(), new PatrolState()).Start<PatrolState>();
        fx.Get<UIComponent>().OpenUIForm("Assets/GameAssets/UI/UIForms/Idle.json", "Default");
        // A 30 s fade outlasts the 240 frames, or 4 s, of the test, so the fade itself is part of
        // what is measured.
        fx.Get<SoundComponent>().PlaySound("Assets/GameAssets/Sounds/Bgm/Loop.ogg", "Bgm", loop: true, fadeInSeconds: 30f);
        fx.Frames(120); // warm up: procedure entered, sound started and fading

        Assert.Equal(0, Allocations.Measure(() => fx.Frames(120)));
        Assert.True(fx.Get<SoundComponent>().GetCurrentVolume(1) > 0f);
    }
}
