using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script commands for unattended runs: "debug switch-map N" moves the game to map N (through
/// the loading view); "debug unlock POINT" unlocks a point offered on the current map at once as
/// if its pay spot had been paid (its building shows, the next spots appear), and for any other
/// point of the map rebuilds the saved progress up to it (its buildings show and the pay spots
/// follow the offers); "debug give-goods ITEM COUNT" hands the player COUNT goods of that item row;
/// "debug place-player X Z" sets the player down at X, Z (metres) of the map, so a picture can be
/// taken from a known place without a walk; "debug fill-map PILES" pays every pay spot of the
/// map with its register's pile rebuilt from PILES × 240 bills and stops new customers, and
/// "debug crowd N" then puts N queueing customers, ten staff and the flying visitor on it (a
/// busy map for load runs); "debug give-cash N" and "debug give-ore N" add to the wallet, "debug
/// player-level N" sets the player's level, and "debug away N" moves the wall clock on by N seconds
/// and reads the offline reward again as a later start would.
/// Other parts of the game add their own "debug" words that take one number with <see cref="Add"/>
/// (the main screen's "debug maps N" among them); <see cref="DebugCommands"/> registers them all.
/// A debug word of the screens that stores reaches the store through a step here marked
/// <see cref="DebugWordsAttribute"/>, which only the screens' marked code may call.
/// </summary>
public static class WorldDebugCommands
{
    private static readonly Dictionary<string, Action<Game, int>> Extra = new(StringComparer.Ordinal);

    [DebugWords]
    public static void Register()
    {
        // A script's first line may be a debug word: it waits for the game, which runs a few frames after the start.
        ScriptPlayer.RegisterCommand("debug", Run, GameRuns);
        // "walk X Z within S" steers the stick towards a point: it needs to know where the player stands.
        ScriptPlayer.PlayerRoot = () => ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer()?.GetRoot();
        // A busy map for load runs in the window: "debug fill-map PILES", then "debug crowd N".
        Add("fill-map", (game, piles) =>
        {
            if (piles is < 0 or > 4) throw new FormatException($"debug fill-map takes 0 to 4 piles, not {piles}");
            (game.GetScene() ?? throw new InvalidOperationException("no map is loaded")).GMFillMap(piles);
        });
        Add("crowd", (game, customers) =>
        {
            if (customers is < 0 or > 300) throw new FormatException($"debug crowd takes 0 to 300 customers, not {customers}");
            (game.GetScene() ?? throw new InvalidOperationException("no map is loaded")).GMBusyCrowd(customers);
        });
        Add("give-cash", (_, n) => GiveCurrency(CurrencyType.Cash, n, "debug give-cash"));
        Add("give-ore", (_, n) => GiveCurrency(CurrencyType.Ore, n, "debug give-ore"));
        Add("player-level", (game, n) =>
        {
            NpcModule.Instance.NpcLevelUpTo((int)RoleType.Player, n);
            game.GetScene()?.GetPlayer()?.LevelUpChange();
        });
        Add("away", (_, n) =>
        {
            // The clock moves on by N seconds and the offline reward is read again, as the map
            // entry of a start N seconds later does.
            var time = World.Current.Time;
            time.WallClock = new ShiftedWallClock(time.WallClock, n);
            OfflineRewardManager.Instance.Init();
        });
    }

    /// <summary>Adds <paramref name="amount"/> (taken away when below 0) to the wallet, and logs it as money given by <paramref name="by"/>.</summary>
    [DebugWords]
    public static void GiveCurrency(CurrencyType currency, int amount, string by)
    {
        CurrencyModule.Instance.AddCurrency(currency, amount, CostType.NONE);
        string name = currency == CurrencyType.Cash ? "cash" : currency == CurrencyType.Ore ? "ore" : currency.ToString();
        // Told once the save that holds it is written, as every money line is.
        MoneyFlows.Report($"money {(amount < 0 ? "out" : "in")}: {Math.Abs((long)amount).ToString(CultureInfo.InvariantCulture)} {name} given by {by}");
    }

    /// <summary>Opens maps 1 to <paramref name="upTo"/> for the map button, as their first entries would, and shows the button.</summary>
    [DebugWords]
    public static void OpenMaps(int upTo)
    {
        for (int map = 1; map <= upTo; map++) Global.Instance.AddUnlockScene(map);
        Global.Instance.SetBoolCache("SceneTrriger", true);
    }

    /// <summary>Adds the command "debug <paramref name="name"/> N".</summary>
    public static void Add(string name, Action<Game, int> handler)
    {
        lock (Extra) Extra[name] = handler;
    }

    private static Action<Game, int>? ExtraCommand(string name)
    {
        lock (Extra) return Extra.TryGetValue(name, out var handler) ? handler : null;
    }

    private static string Known()
    {
        lock (Extra) return string.Join(", ", new[] { "switch-map N", "unlock POINT", "give-goods ITEM COUNT", "place-player X Z" }.Concat(Extra.Keys.Order(StringComparer.Ordinal).Select(k => k + " N")));
    }

    /// <summary>The game has entered its first map (the world's and the NPCs' script words wait for it).</summary>
    public static bool GameRuns() => ProcedureMain.Current?.GetGame()?.GetScene() != null;

    private static void Run(World world, string[] args)
    {
        // A failure throws: the script reports it with its line and ends the run as failed.
        var game = ProcedureMain.Current?.GetGame();
        if (args.Length > 0 && args[0] == "place-player")
        {
            PlacePlayer(game, args);
            return;
        }
        int count = args.Length > 0 && args[0] == "give-goods" ? 3 : 2;
        var values = new int[Math.Max(0, args.Length - 1)];
        var extra = args.Length > 0 ? ExtraCommand(args[0]) : null;
        bool parsed = args.Length == count && (args[0] is "switch-map" or "unlock" or "give-goods" || extra != null);
        for (int i = 1; parsed && i < args.Length; i++)
            parsed = int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i - 1]);
        if (!parsed)
            throw new FormatException($"debug takes {Known()}, not '{string.Join(' ', args)}'");
        if (game == null) throw new InvalidOperationException("the game is not running yet");
        if (extra != null)
        {
            extra(game, values[0]);
            return;
        }
        switch (args[0])
        {
            case "switch-map":
                // Refused here, with the script's line, rather than failing the load a frame later.
                if (GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(values[0]) is not { } stage)
                    throw new FormatException($"map {values[0]} does not exist (no StageBase row)");
                if (GameEntry.Resource is { } resources && !resources.HasAsset(AssetUtility.GetSceneAsset(stage.SceneID)))
                    throw new FormatException($"map {values[0]} has no map file {AssetUtility.GetSceneAsset(stage.SceneID)}");
                game.RequestSwitchScene(values[0], true);
                break;
            case "give-goods": GiveGoods(game.GetScene(), values[0], values[1]); break;
            default:
                if (!LockingData.IsValid(values[0])) throw new FormatException($"{values[0]} is not an unlock point id");
                if (LockingData.Row(values[0])!.MapIDValue != game.SceneId)
                    throw new FormatException($"{values[0]} is a point of map {LockingData.Row(values[0])!.MapID}, not of map {game.SceneId}");
                if (UnLockManager.Instance.UnlockOfferedNow(values[0])) Log.Info($"debug unlock: point {values[0]} unlocked as if paid");
                else game.GetScene()?.GMUnlockById(values[0]);
                break;
        }
    }

    private static void PlacePlayer(Game? game, string[] args)
    {
        if (args.Length != 3
            || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
            || !float.IsFinite(x) || !float.IsFinite(z))
            throw new FormatException($"debug place-player takes two numbers X Z, not '{string.Join(' ', args)}'");
        var scene = game?.GetScene();
        var root = scene?.GetPlayer()?.GetRoot() ?? throw new InvalidOperationException("there is no player on the map");
        // Off the map's ground no step would move the player again.
        if (!OnGround(scene!, root.SceneObject.World, x, z))
            throw new FormatException($"debug place-player: ({x.ToString(CultureInfo.InvariantCulture)}, {z.ToString(CultureInfo.InvariantCulture)}) is not on the ground of map {scene!.SceneId}");
        root.Position = new Vector3(x, root.Position.Y, z);
        Log.Info($"debug place-player: the player stands at ({x}, {z})");
    }

    private const float AboveEverything = 1000f;

    /// <summary>Whether a ray straight down at (x, z) meets a collider of the map's ground layer (its navigation surface's).</summary>
    private static bool OnGround(Scene scene, World world, float x, float z)
    {
        var surface = scene.Root?.SceneObject.GetComponentInChildren<NavigationSurface>(true);
        int layer = Layers.NameToLayer(surface?.GroundLayer ?? "Ground");
        if (layer < 0) return true;
        return world.GetService<PhysicsWorld>().Raycast(new Vector3(x, AboveEverything, z), -Vector3.UnitY, out _, 2 * AboveEverything, 1 << layer);
    }

    /// <summary>Hands the player goods as a delivery would: each flies from just above the player onto its stack.</summary>
    internal static int GiveGoods(Scene? scene, int itemId, int count)
    {
        var player = scene?.GetPlayer();
        var root = player?.GetRoot();
        if (player == null || root == null) throw new InvalidOperationException("there is no player on the map");
        if (count < 1 || count > 100) throw new FormatException($"a count of {count} is not between 1 and 100");
        int given = 0;
        for (int i = 0; i < count; i++)
        {
            var item = Item.Spawn(itemId);
            if (item == null) throw new FormatException($"item {itemId} has no ItemBase row or no model pool");
            item.go!.Transform.SetParent(scene!.GetWorld() ?? root.Parent, true);
            item.go.Transform.Position = root.Position + new Vector3(0, 2.5f, 0);
            int before = player.Items.Count;
            player.Take(item);
            if (player.Items.Count == before)
            {
                // Refused (the player is capturing or catching insects): the good goes back.
                SimplePool.Instance.GetPool(item.Prefab)?.Recycle(item.go);
                break;
            }
            given++;
        }
        Log.Info($"debug give-goods: the player got {given} of item {itemId} and carries {player.Items.Count}");
        return given;
    }
}

/// <summary>A wall clock running <paramref name="seconds"/> ahead of another.</summary>
internal sealed class ShiftedWallClock(Tarrowin.Engine.Time.IWallClock inner, long seconds) : Tarrowin.Engine.Time.IWallClock
{
    public long UnixSeconds => inner.UnixSeconds + seconds;
    public int LocalHour => LocalNow.Hour;
    public DateTime LocalNow => inner.LocalNow.AddSeconds(seconds);
}
