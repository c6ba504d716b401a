using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Procedures;

namespace Tarrowin.Framework.Tests;

public class RegistryTests
{
    [Fact]
    public void EveryComponentIsReachableThroughTheCurrentWorldAndNothingBeforeItExists()
    {
        var empty = new World().MakeCurrent();
        Assert.Null(FrameworkRoot.Get<EventComponent>());

        using var fx = new FrameworkFixture();
        foreach (var type in FrameworkFixture.ComponentTypes)
        {
            var found = typeof(FrameworkRoot).GetMethod(nameof(FrameworkRoot.Get))!.MakeGenericMethod(type).Invoke(null, null);
            Assert.IsType(type, found);
        }
        Assert.Same(fx.Get<ProcedureComponent>(), FrameworkRoot.Get<ProcedureComponent>());

        // Another world keeps its own framework.
        empty.MakeCurrent();
        Assert.Null(FrameworkRoot.Get<EventComponent>());
        fx.World.MakeCurrent();
    }

    [Fact]
    public void ASecondComponentOfOneKindIsRefusedWithAnError()
    {
        using var log = new LogCapture();
        using var fx = new FrameworkFixture();
        var first = fx.Get<EventComponent>();
        var other = new SceneObject("OtherFramework");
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
        Assert.Equal(4f * FrameworkFixture.Step, fx.World.Time.DeltaTime, 5);
        Assert.Equal(FrameworkFixture.Step, fx.World.Time.UnscaledDeltaTime, 5);
        b.GameSpeed = -2f;
        Assert.Equal(0f, b.GameSpeed);
        b.ResetNormalGameSpeed();
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }
}
