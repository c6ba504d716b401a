/*
 * Feeds the run report with named groups of numbers about the field plays. The static constructor
 * registers one callback per group, and each callback builds a new dictionary from the live
 * managers when it is called, so nothing is cached here. Only the two chunk counters are stored in
 * this class; other code raises them and the reset registry sets them to zero. Touch must be
 * called early, because the groups are not registered until the class is first used.
 */
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The counts of the mine, the grasshopper waves and the handbook for the run report. They read the
/// run-long single instances, so they still hold after the map has been left.
/// </summary>
public static class FieldPlayFigures
{
    /// <summary>Ore chunks that reached their collection this run, and the ore they paid.</summary>
    public static int ChunksCollected, OreCollected;

    /// <summary>
    /// The runtime runs this once, so each group is registered a single time; a reset clears the
    /// counters but leaves the registrations in place.
    /// </summary>
    static FieldPlayFigures()
    {
        ResetRegistry.Register(typeof(FieldPlayFigures), static () => ChunksCollected = OreCollected = 0);
        // The values are all integers, so an open screen is given as 1 and a closed one as 0
        // through Shown. Without a map or player, playerLevel is 0.
        RunReport.AddFigure("mine", static () => new Dictionary<string, int>
        {
            ["level"] = MountainSystem.Instance.MountainLevel,
            ["standing"] = MountainSystem.Instance.StandingCount(),
            ["stonesBroken"] = MountainSystem.Instance.BrokenCount,
            ["gemsPicked"] = Gem.PickedCount,
            ["upDialog"] = Shown(ScreenNames.MineUpUi),
            ["upCard"] = Shown(ScreenNames.MineUpSucces),
            ["playerLevel"] = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer()?.Level ?? 0,
        });
        RunReport.AddFigure("furnace", static () =>
        {
            var furnace = MeltingFurnaceManager.Instance;
            // The ingots figure is the furnace's own stock, while collected is the OreIngot amount
            // held by CurrencyModule. A store that is gone reports 0 shown.
            return new Dictionary<string, int>
            {
                ["level"] = furnace.Level,
                ["ore"] = furnace.Ore,
                ["ingots"] = furnace.OreIngot,
                ["shown"] = furnace.Store.IsAlive() ? furnace.Store!.Shown : 0,
                ["collected"] = CurrencyModule.Instance.GetCurrency(CurrencyType.OreIngot),
                ["upDialog"] = Shown(ScreenNames.MeltingFurnaceUpUI),
            };
        });
        RunReport.AddFigure("meatStall", static () =>
        {
            // Found by name under the current map's root. Off the map it is null and shown and
            // point become 0, while paid and handed are static counts and keep their values.
            var shop = ProcedureMain.Current?.GetGame()?.GetScene()?.Root?.Find("MeatShop")?.SceneObject;
            return new Dictionary<string, int>
            {
                ["shown"] = shop != null && shop.ActiveInHierarchy ? 1 : 0,
                ["point"] = shop?.GetComponent<MeatShop>()?.TradeTrigger.IsAlive() == true ? 1 : 0,
                ["dialog"] = Shown(ScreenNames.MeatShopUI),
                ["paid"] = MeatShop.CashPaid,
                ["handed"] = MeatShop.PiecesHanded,
            };
        });
        RunReport.AddFigure("grasshoppers", static () =>
        {
            var wave = ProcedureMain.Current?.GetGame()?.GetScene()?.CurrentGrasshopperWave;
            // A set, because a farm may stand under several target points: one ill farm listed by
            // two of them counts once.
            var withered = new HashSet<Farm>();
            if (wave != null)
                foreach (var point in wave.Targets)
                    foreach (var farm in point.farms)
                        if (farm.IsAlive() && farm.healthState == HealthState.illness) withered.Add(farm);
            // Holds objects because text, numbers and booleans are mixed. The state is tested in
            // order, so insects in the scene win over a warning, and coolDown means a wave object
            // exists but shows neither.
            return new Dictionary<string, object>
            {
                ["state"] = wave == null ? "none" : wave.HasGrasshopperInScene ? "wave" : wave.HasWarningInScene ? "warning" : "coolDown",
                ["area"] = wave?.CurrentRow?.Prefab ?? "",
                ["insects"] = wave?.Insects.Count ?? 0,
                ["witheredFarms"] = withered.Count,
                ["insecticide"] = wave?.HaveInsecticide ?? false,
                ["waves"] = GrasshopperWaveManager.WavesStarted,
                ["cleared"] = GrasshopperWaveManager.WavesCleared,
            };
        });
        RunReport.AddFigure("handbook", static () =>
        {
            var book = IllustratedHandbookManager.Instance;
            // Screens are given as booleans here, unlike the groups that use Shown and report 1 or
            // 0.
            return new Dictionary<string, object>
            {
                ["entries"] = book.Record.Count,
                ["windows"] = book.WindowsOpened,
                ["card"] = Game.Screens.IsOpen(ScreenNames.IllustratedHandbookTipUI),
                ["button"] = book.IsUnlockIllustratedHandbook,
                ["browser"] = Game.Screens.IsOpen(ScreenNames.IllustratedHandbookUI),
            };
        });
        // The first two figures are read from GoldMountainSystem at the time of the report; the
        // last two are this class's running counters.
        RunReport.AddFigure("chunks", static () => new Dictionary<string, int>
        {
            ["queued"] = GoldMountainSystem.Instance.QueuedCount,
            ["onGround"] = GoldMountainSystem.Instance.OnGround.Count,
            ["collected"] = ChunksCollected,
            ["ore"] = OreCollected,
        });
    }

    // Whether a screen is open, asked through the door.
    private static int Shown(string form) => Game.Screens.IsOpen(form) ? 1 : 0;

    /// <summary>Runs the static constructor, so the figures are listed from the start of the run.</summary>
    internal static void Touch() { }
}
