using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script words for the special plays: "debug play-pad N" puts the player on the pad of play N
/// (1 the UFO's pay spot, 4 sunbathing, 5 fireworks, 6 stage, 7 the wonder's pay spot, 9 and 10 the
/// meat stalls' stand-on points, 13 the first meteor box lying), where it
/// then stands as a player would; "debug play N"
/// starts play N at once (1 a UFO flies in, 13 a meteor falls, 14 the customer boost, 7 the
/// wonder is bought); "debug night 1" stores map 2's clock midway through the night (0: the day),
/// read at the map's next load; "debug theft N": a thief gets away with N cash now, as one that
/// reached the map's edge would (the hire dialog or the detective's offer follows); "debug
/// investigation-step N" stores the investigation tutorial's step (0: done, so that a theft offers
/// the detective on the main screen instead of the first detective's dialog), as a player who met
/// a thief before has it. The figure
/// <c>playState</c> tells a script what the plays of the map are doing.
/// </summary>
[DebugWords]
public static class PlaysDebugCommands
{
    static PlaysDebugCommands()
    {
        RunReport.AddFigure("playState", State);
        ResetRegistry.Register(typeof(PlaysDebugCommands), static () => _kept = null);
    }

    public static void Register()
    {
        WorldDebugCommands.Add("play-pad", (game, n) => GoToPad(game.GetScene(), n));
        WorldDebugCommands.Add("play", (game, n) => Start(n));
        WorldDebugCommands.Add("theft", (_, n) =>
        {
            if (n < 0) throw new FormatException($"debug theft takes an amount of 0 or more, not {n}");
            // The made-up cash is stored as a thief's would be, and its line says it came from nowhere.
            if (n > 0)
            {
                MoneyFlows.Report($"money in: {n.ToString(System.Globalization.CultureInfo.InvariantCulture)} cash, a theft made up by debug theft");
                Global.Instance.SaveNow(InvestigationRecord.Stolen(n));
            }
            GamePlayManager.Instance.GotAway();
        });
        WorldDebugCommands.Add("investigation-step", (_, n) =>
        {
            if (n is < 0 or > 100) throw new FormatException($"debug investigation-step takes a step of 0 to 100, not {n}");
            Global.Instance.InvestigationGuideStep = n;
        });
        // The day and night of map 2 as it is stored: its next load starts midway through the
        // night (1) or the day (0), lamps and all, as a later start at that hour would.
        WorldDebugCommands.Add("night", (_, n) =>
        {
            Global.Instance.SetBoolCache(DayAndNightController.DayKey(2), n == 0);
            int half = Game.GetConstInt(ConstId.HalfDaySeconds) ?? 0;
            Global.Instance.SetIntCache(DayAndNightController.TimeKey, half / 2);
        });
    }

    private static TrrigerBehaiver? Pad(int play)
    {
        var plays = GamePlayManager.Instance;
        return play switch
        {
            Sunbathing.PlayId => plays.TheSunBath?.Pad,
            Fireworks.PlayId => plays.TheFireworks?.Pad,
            StagePlay.PlayId => plays.TheStage?.Pad,
            _ => null,
        };
    }

    private static void GoToPad(Scene? scene, int play)
    {
        var plays = GamePlayManager.Instance;
        var pad = Pad(play)?.Transform ?? (play switch
        {
            GamePlayManager.PlayUfo => plays.UfoPad?.Transform,
            GamePlayManager.PlayWonder => plays.TheWonder?.PaySpot?.Transform,
            GamePlayManager.PlayMeteorite => plays.TheFallMeteorite?.Points.FirstOrDefault(p => p.IsCanTake && p.Entity.IsAlive())?.Entity?.Transform,
            GamePlayManager.PlayBeef => Stall(scene, "MeatShop"),
            GamePlayManager.PlayChicken => Stall(scene, "ChickenShop"),
            _ => null,
        }) ?? throw new InvalidOperationException($"play {play} has no pad on this map now (or it is not open)");
        var player = scene?.GetPlayer() ?? throw new InvalidOperationException("no player on the map");
        player.SetPosition(pad.Position + new Vector3(0, 0, -0.3f));
    }

    // The stand-on point of a meat stall that has been shown.
    private static Transform? Stall(Scene? scene, string name) =>
        scene?.Root?.Find(name)?.SceneObject.GetComponent<MeatShop>()?.TradeTrigger is { } point && point.IsAlive() ? point.Transform : null;

    private static void Start(int play)
    {
        var plays = GamePlayManager.Instance;
        switch (play)
        {
            case GamePlayManager.PlayUfo: plays.StartUFOPlay(true); break;
            case GamePlayManager.PlayMeteorite:
                if (plays.TheFallMeteorite is not { } meteors || !meteors.IsAlive()) throw new InvalidOperationException("no meteorites on this map");
                meteors.AddBox();
                break;
            case GamePlayManager.PlayBoostCustomer: StrengthenCustomerManager.Instance.EnterBuff(); break;
            case GamePlayManager.PlayWonder: plays.UnlockWonder(); break;
            default: throw new InvalidOperationException($"debug play takes 1, 7, 13 or 14, not {play}");
        }
    }

    private static Dictionary<string, object>? _kept;

    /// <summary>The state as the map is left: the report, written after the game has stopped, shows it.</summary>
    internal static void Keep() => _kept = Live();

    private static Dictionary<string, object> State() => GamePlayManager.Instance.CurrentScene is { IsCompelted: true } || _kept == null ? Live() : _kept;

    private static Dictionary<string, object> Live()
    {
        var plays = GamePlayManager.Instance;
        var meteors = plays.TheFallMeteorite;
        return new Dictionary<string, object>
        {
            ["playing"] = plays.IsPlaying,
            ["ufo"] = plays.Ufo.IsAlive(),
            ["ufoWaiting"] = plays.HasUFO,
            ["ufoPad"] = plays.UfoPad.IsAlive(),
            ["holdUfo"] = plays.IsHoldUFO,
            ["resting"] = plays.TheSunBath?.IsResting ?? false,
            ["gameSpeed"] = MathF.Round(GameEntry.Base?.GameSpeed ?? 1f, 2),
            ["launching"] = plays.TheFireworks?.IsLaunching ?? false,
            ["rockets"] = plays.TheFireworks?.RocketsShown ?? false,
            ["buff"] = plays.TheFireworks?.CurrentTime ?? 0,
            ["show"] = plays.TheStage?.IsShowRunning ?? false,
            ["viewers"] = plays.TheStage?.ViewerList.Count ?? 0,
            ["stageCash"] = plays.TheStage?.TotalNum ?? 0,
            ["meteorsLying"] = meteors == null ? 0 : meteors.Points.Count - meteors.FreeCount,
            ["meteorBoxes"] = meteors?.BoxesLying ?? 0,
            ["boost"] = StrengthenCustomerManager.Instance.StrengthenCurrentState.ToString(),
            ["boosted"] = StrengthenCustomerManager.Instance.BoostedCount,
            ["wonder"] = plays.TheWonder?.Unlock ?? false,
            ["night"] = !DayAndNightController.Instance.IsDay,
            ["inMine"] = GetPlayerPostionManager.Instance.PlayerInMine(),
            ["wine"] = plays.TheBucket.IsAlive() ? (int)plays.TheBucket!.state : 0,
            ["wineLack"] = WineLack(plays.TheBucket),
            ["wineSpot"] = plays.TheBucket.IsAlive() && plays.TheBucket!.Spot != null,
            ["cloneSpot"] = Clones()?.Spot != null,
            ["clonesWorking"] = Clones() is { } clones && (clones.TheSuperCleaner?.IsWork() == true || clones.TheSuperCarrier?.IsWork() == true),
            ["chickenPoint"] = Stall(GamePlayManager.Instance.CurrentScene, "ChickenShop") != null,
        };
    }

    // What the vat still lacks of each ingredient, by item id.
    private static Dictionary<string, int> WineLack(WineBucket? vat)
    {
        var lack = new Dictionary<string, int>();
        if (!vat.IsAlive() || vat!.state != WineState.WS_NEED_RES) return lack;
        foreach (var r in vat.NeedList) lack[r.ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Math.Max(0, r.NeedNum - r.Num);
        return lack;
    }

    private static CloneMachine? Clones() =>
        GamePlayManager.Instance.CurrentScene?.Root?.Find("CopyMachine")?.SceneObject.GetComponent<CloneMachine>();
}
