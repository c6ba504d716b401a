/*
 * Checks how rewarded videos and host queries are answered on the desktop, from the bridge call
 * down to the analytics file and the game clock. A test installs a host into a world, asks for a
 * video with a callback that collects the answers, then steps frames by hand, because answers
 * arrive with frames and not inside the call. In dialog mode an overlay stands between request and
 * answer, and it is driven through simulated touches or keys. Later classes repeat this in a
 * booted game: at its start, on a map change, at the cash machine and under the autoplayer.
 */
using System.Numerics;
using System.Text.Json;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Desktop.Host;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the world and the heard answers start fresh.
/// Sharing one collection keeps these classes from running in parallel with one another, which
/// matters because they use process-wide singletons such as Global.Instance and AdManager.Instance.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class HostSubstituteTests : IDisposable
{
    private readonly BridgeWorld _w = new BridgeWorld().WithVideos();
    /// <summary>
    /// The answers passed to the ad callback, in order of arrival. The tests compare the whole
    /// list, so a second payment or a stray failure shows up as an extra entry.
    /// </summary>
    private readonly List<string> _heard = [];

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts the host into the world's services and points its analytics at the test's own save
    /// folder, where AnalyticsLines looks for them.
    /// </summary>
    private SubstituteHost Install(string mode, bool debugTools = false) =>
        SubstituteHost.Install(_w.World, new RunOptions { AdMode = mode, DebugTools = debugTools }, _w.SaveDir);

    /// <summary>
    /// A file that does not exist yet counts as no events, so a missing log fails a comparison with
    /// a readable difference and not with an exception.
    /// </summary>
    private string[] AnalyticsLines()
    {
        var path = Path.Combine(_w.SaveDir, SubstituteHost.AnalyticsFileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    private static string EventId(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("eventId").GetString()!;
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the button's centre. Press and
    /// release get a frame each, with BeginFrame before both, so that the UI sees two separate
    /// touch changes; one click therefore moves the world on by two frames.
    /// </summary>
    private void Click(Button button)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        button.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        _w.World.Input.BeginFrame();
        _w.World.Input.TouchDown(centre);
        _w.World.RunFrame(Frames.Step);
        _w.World.Input.BeginFrame();
        _w.World.Input.TouchUp(centre);
        _w.World.RunFrame(Frames.Step);
    }

    /// <summary>
    /// The two expected lists differ by AdRequest: the request is logged as an event, but the
    /// caller hears nothing of it.
    /// </summary>
    [Theory]
    [InlineData("success", new[] { "AdShow", "AdSuccess" }, new[] { "AdRequest", "AdShow", "AdSuccess" })]
    [InlineData("fail", new[] { "AdFail" }, new[] { "AdRequest", "AdFail" })]
    public void UnattendedModesAnswerOnTheNextFrameAndLogTheEventsLocally(string mode, string[] heard, string[] events)
    {
        Install(mode);
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, _heard.Add);
        // Nothing may be heard before a frame has run: an answer given inside ShowRewardedAd would
        // reach the caller while it is still making the request.
        Assert.Empty(_heard);
        _w.Frame();
        Assert.Equal(heard, _heard);
        Assert.Equal(events, AnalyticsLines().Select(EventId));
    }

    [Fact]
    public void TheVideoPausesGameTimeAndFinishingItPaysOnceAfterTheCountdown()
    {
        Install("dialog");
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, _heard.Add);
        var host = (SubstituteHost)_w.Services.Bridge;
        var overlay = Assert.IsType<SimulatedVideoOverlay>(host.Overlay);
        _w.Frame();
        Assert.Equal(["AdShow"], _heard);
        Assert.Equal(0f, _w.World.Time.TimeScale);
        // Taken once the time scale is already 0, so any later difference would mean that game
        // time moved behind the video.
        float gameTime = _w.World.Time.TimeSinceStart;

        Click(overlay.FinishButton); // too early: the countdown still runs
        Assert.Equal(["AdShow"], _heard);
        Assert.StartsWith("Reward in", overlay.CountdownText);

        // The countdown runs on the frames' unscaled time while game time stands still: it is
        // over within its seconds' worth of frames.
        int frames = (int)MathF.Ceiling(SimulatedVideoOverlay.VideoSeconds / Frames.Step);
        Assert.True(_w.StepsUntil(() => overlay.SecondsLeft <= 0, frames), $"{overlay.SecondsLeft} s left after {frames} frames");
        Assert.Equal("Reward ready", overlay.CountdownText);
        Click(overlay.FinishButton);
        // Compared before the next frame, after which the time scale is expected to be 1 again and
        // game time may move.
        Assert.Equal(gameTime, _w.World.Time.TimeSinceStart); // no game time passed while it showed
        _w.Frame();
        Assert.Equal(["AdShow", "AdSuccess"], _heard);
        Assert.Null(host.Overlay);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheVideoFailsItWithItsReason(bool escape)
    {
        var host = Install("dialog");
        _w.Bridge.ShowRewardedAd("1", ADType.UFO, _heard.Add);
        _w.Frame();
        // Both ways out must end alike: the same AdFail, the same reason in the log and the clock
        // running again.
        if (escape)
        {
            _w.World.Input.KeyDown("Escape");
            _w.World.RunFrame(Frames.Step);
            _w.World.Input.KeyUp("Escape");
        }
        else Click(host.Overlay!.CloseButton);
        _w.Frame();
        Assert.Equal(["AdShow", "AdFail"], _heard);
        Assert.Null(host.Overlay);
        Assert.Equal(1f, _w.World.Time.TimeScale);
        // The failure is the last event written, so its reason is read from the final line.
        using var fail = JsonDocument.Parse(AnalyticsLines().Last());
        Assert.Equal("closed by the player", fail.RootElement.GetProperty("errMsg").GetString());
    }

    [Fact]
    public void QueriesAnswerFromTheSettingsTheBuildAndTheDeveloperSwitch()
    {
        var host = Install("dialog");
        Assert.Equal(SubstituteHost.DefaultChannel, _w.Bridge.GetChannelId());
        // The same installed host must return the new channel, so the setting has to be read at
        // the time of the query and not once at installation.
        GameEntry.Setting!.SetString(SubstituteHost.ChannelSetting, "Store7");
        Assert.Equal("Store7", _w.Bridge.GetChannelId());
        Assert.Equal(Global.Instance.Version, _w.Bridge.GetGameVersion());
        Assert.False(_w.Bridge.IsEnableGMTool());
        // A second installation takes over the bridge's answers with its own options; the variable
        // host still refers to the first one.
        Install("dialog", debugTools: true);
        Assert.True(_w.Bridge.IsEnableGMTool());
        Assert.IsType<DesktopHaptics>(_w.Services.Haptics);
        Assert.False(host.CallJavaDirect("Unknown"));
    }

    /// <summary>
    /// The script player is called directly, without the game's main loop: BeforeFrame carries out
    /// the request and the following frame brings the answer. The first log line is compared as
    /// exact text, so the order of its fields counts too.
    /// </summary>
    [Fact]
    public void AScriptLineAsksForAVideo()
    {
        Install("success");
        HostScriptCommands.Register();
        var script = new ScriptPlayer("ad request UFO\n");
        script.BeforeFrame(_w.World, 0);
        _w.Frame();
        Assert.Equal(["AdRequest", "AdShow", "AdSuccess"], AnalyticsLines().Select(EventId));
        Assert.Equal("""{"adPoint":"10002","LevelID":"0","eventId":"AdRequest"}""", AnalyticsLines()[0]);
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class HostBootTests
{
    [Fact]
    public void TheGameStartsWithTheBridgeOutOfTestModeReportsItsStartAndOffersVideos()
    {
        using var data = new FixtureData();
        var saves = Directory.CreateTempSubdirectory("tarrowin-host-boot-").FullName;
        var run = GameRun.Boot(data, saves, newGame: true);
        try
        {
            var host = new RecordingHost();
            // The recording host has to be in place before RunUntilMain, or the events sent while
            // loading would go to another bridge and be missed.
            HostServices.Of(run.World).Bridge = host;
            Assert.True(run.RunUntilMain());
            var bridge = AdManager.Instance!;
            Assert.Equal(AdManager.BridgeObjectName, bridge.SceneObject.Name);
            Assert.False(bridge.NeedCloseAd);
            // The loading screen reports its start before the game reports entering the main screen.
            Assert.Equal(["""{"step":"10006","eventId":"TarrowinStep"}""", """{"step":"10008","eventId":"TarrowinStep"}"""],
                host.EventsNamed("TarrowinStep").Take(2));
            // In this raw string doubled braces insert a value and single ones are plain JSON. The
            // cash is read now, so it must still equal the amount reported on entering the scene.
            Assert.Equal($$"""{"totalGold":"{{CurrencyModule.Instance.GetCurrency(CurrencyType.Cash)}}","sceneId":"1","eventId":"EnterGameScene"}""",
                host.EventsNamed("EnterGameScene").Single());
            Assert.True(AdBackendManager.Instance.IsInit && AdBackendManager.Instance.IsRewardAdEnabled);
            Assert.False(bridge.IsEnableGMTool());
            Assert.True(VibrateManager.Instance.Vibrate);
        }
        finally
        {
            // The game is shut down before its save folder is deleted. A folder that cannot be
            // removed is left behind, so that cleaning up does not hide the test's own result.
            run.Quit();
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class SimulatedVideoMapTests
{
    [Fact]
    public void LeavingTheMapClosesTheVideoAsAFailedOne()
    {
        using var run = new WorldRun();
        using var saves = new TempFolder("tarrowin-video-map-");
        var host = SubstituteHost.Install(run.World, new RunOptions { AdMode = "dialog" }, saves.Path);
        var heard = new List<string>();
        AdManager.Instance!.ShowRewardedAd("1", ADType.UFO, heard.Add);
        run.Seconds(0.1f);
        Assert.NotNull(host.Overlay);
        Assert.Equal(0f, run.World.Time.TimeScale);

        // The switch is a request that takes effect over later frames, so the test steps until the
        // overlay is gone and both answers are in, for at most 600 frames. If that fails, the
        // message lists what was heard.
        run.Game.RequestSwitchScene(2, true);
        Assert.True(Frames.StepUntil(run.World, () => host.Overlay == null && heard.Count == 2, maxFrames: 600), string.Join(", ", heard));
        Assert.Equal(["AdShow", "AdFail"], heard);
        Assert.Equal(1f, run.World.Time.TimeScale);
        var last = File.ReadAllLines(Path.Combine(saves.Path, SubstituteHost.AnalyticsFileName)).Last();
        using var fail = JsonDocument.Parse(last);
        Assert.Equal("the map was left", fail.RootElement.GetProperty("errMsg").GetString());
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class CashMachineVideoTests
{
    private static void Click(World world, Button button)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        button.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        world.Input.BeginFrame();
        world.Input.TouchDown(centre);
        world.RunFrame(Frames.Step);
        world.Input.BeginFrame();
        world.Input.TouchUp(centre);
        world.RunFrame(Frames.Step);
    }

    /// <summary>
    /// Two offers are open at once, the sonic wave's and the cash machine's. The video must pay the
    /// one whose pad the player stands on, and leave the other unpaid.
    /// </summary>
    [Fact]
    public void WithAWarningUpAndTheSonicWavePaidByVideoTheCashMachinesPadPaysTheCashMachine()
    {
        using var run = new WorldRun();
        using var saves = new TempFolder("tarrowin-atm-video-");
        var host = SubstituteHost.Install(run.World, new RunOptions { AdMode = "dialog" }, saves.Path);
        Global.Instance.SetBoolCache("fristTimeSonicWave", false); // its free use is spent
        var wave = run.Scene.CurrentGrasshopperWave = new GrasshopperWaveManager(run.Scene);
        run.Scene.GMUnlockById(10017);
        GamePlayManager.Instance.IsGrasshopperBuildingUnlock = true;
        run.Seconds(0.5f);
        // Without both of these the wave would not be competing for the video, and the checks at
        // the end would prove nothing.
        Assert.True(wave.HasWarningInScene && wave.SonicWaveOnShow);
        var atm = run.World.FindByPath("SceneRoot/ATM")!.GetComponent<ATM>()!;
        Assert.True(atm.IsCanTakeAward);
        Assert.Equal(300, atm.AwardNum);

        var taxes = new List<(int Amount, CostType Reason)>();
        // Collects the amount and reason of each payment. Comparing the complete list later proves
        // one payment of 300 with the cash machine's reason, not merely that some cash arrived.
        using var paid = GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, _, _) => taxes.Add((money, cost)));
        var pad = atm.Transform.Find("OpenUiFromTrriger")!.Position;
        // Placing the player straight on the pad replaces the walk there; the video must then open
        // from standing still, without a click.
        run.Scene.GetPlayer()!.SetPosition(pad);
        // Both on the frames' clock: the pad's stay and the video's seconds are counted by frames.
        Assert.True(Frames.StepUntil(run.World, () => host.Overlay != null, maxFrames: 180), "standing on the pad asks for its video");
        var overlay = host.Overlay!;
        // The limit allows one second of frames more than the video's length.
        Assert.True(Frames.StepUntil(run.World, () => overlay.SecondsLeft <= 0, maxFrames: (int)((SimulatedVideoOverlay.VideoSeconds + 1) / Frames.Step)));
        Click(run.World, overlay.FinishButton);
        run.Seconds(0.5f);

        Assert.Equal([(300, CostType.GAD_ATM)], taxes);
        Assert.False(atm.IsCanTakeAward);
        Assert.True(wave.SonicWaveOnShow, "the sonic wave was not bought with the cash machine's video");
        // Standing on, no other video opens by itself.
        run.Seconds(2f);
        Assert.Null(host.Overlay);
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class AutoplayedVideoTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, "fail")] // no word on videos: they fail at once and never stop the run
    [InlineData(new[] { "--autoplay", "--ad-mode", "dialog" }, "dialog")]
    [InlineData(new[] { "--autoplay", "--ad-mode", "success" }, "success")]
    public void TheAutoplayerKeepsTheVideoAnswerItIsGiven(string[] args, string mode)
    {
        // ExtraOptions is static, and the autoplayer's option is added before Parse reads the
        // arguments.
        RunOptions.ExtraOptions.Add("--" + Autoplayer.OptionName);
        var options = RunOptions.Parse(args);
        Assert.NotNull(Autoplayer.FromOptions(options));
        Assert.Equal(mode, options.AdMode);
    }

    [Fact]
    public void WithDialogVideosTheAutoplayerWatchesTheVideoThroughAndClaimsItsReward()
    {
        using var run = new WorldRun();
        using var saves = new TempFolder("tarrowin-video-autoplay-");
        RunOptions.ExtraOptions.Add("--" + Autoplayer.OptionName);
        var options = RunOptions.Parse(["--autoplay", "stay", "--ad-mode", "dialog"]);
        var pilot = Autoplayer.FromOptions(options)!;
        var host = SubstituteHost.Install(run.World, options, saves.Path);
        // Looks the overlay up again on each call, so the autoplayer gets null, and nothing to
        // press, once the video has closed.
        pilot.ShownVideo = () => host.Overlay?.FinishButton;
        var heard = new List<string>();
        AdManager.Instance!.ShowRewardedAd("1", ADType.UFO, heard.Add);
        run.Seconds(0.1f);
        var overlay = Assert.IsType<SimulatedVideoOverlay>(host.Overlay);

        // As the host does: the frame's input begins (a press made last frame is let go), then the hands act.
        for (int frames = 0; frames < 600 && heard.Count < 2; frames++)
        {
            run.World.Input.BeginFrame();
            pilot.BeforeFrame(run.World);
            run.World.RunFrame(Frames.Step);
            // The claim is not pressed before the video has run.
            if (overlay.SecondsLeft > 0) Assert.Single(heard);
        }
        Assert.Equal(["AdShow", "AdSuccess"], heard);
        Assert.Null(host.Overlay);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(1, AutoplayFigures.Taps("RewardedVideo.Finish"));
    }
}
