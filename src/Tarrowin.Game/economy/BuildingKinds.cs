namespace BrenvoGames;

/// <summary>
/// The kinds of building, as <see cref="Building.BuildingType"/> holds them. The map's registry
/// lists its buildings by kind (<see cref="Scene.BuildsByType"/>), a good's row names the kind
/// that makes it (ItemBase's ProductFromBuilding, which carriers and the autoplayer follow to a
/// producer), and the fishing rows name the kind of farm they are fished at. Every building of a map
/// has one of <see cref="All"/> (a test holds it); a new kind of producer gets its
/// own value here and in the rows of the goods it makes.
/// </summary>
public static class BuildingKinds
{
    public const int AppleFarm = 10000;
    public const int CornFarm = 10001;
    public const int TomatoFarm = 10002;
    public const int LemonFarm = 10003;
    public const int Factory = 11000;
    public const int Generator = 12000;
    public const int PlaySpot = 14000;
    public const int Fishing = 20000;
    public const int Kitchen = 30000;
    public const int DiningTable = 40000;
    public const int Register = 50000;
    public const int BigShip = 60000;
    public const int TrashBin = 90000;

    /// <summary>One kind: its value, its name and what carries it.</summary>
    public readonly record struct Kind(int Id, string Name, string What);

    /// <summary>Every kind, by value.</summary>
    public static readonly IReadOnlyList<Kind> All =
    [
        new(AppleFarm, "apple farm", "a farm (Farm) growing apples: the orchard"),
        new(CornFarm, "corn farm", "a farm growing corn: the corn field"),
        new(TomatoFarm, "tomato farm", "a farm growing tomatoes: the greenhouse"),
        new(LemonFarm, "lemon farm", "a farm growing lemons: the lemon grove"),
        new(Factory, "factory", "a machine turning a raw good into a product (Factory): the sorbet maker"),
        new(Generator, "generator", "a treadmill that makes a good while a worker runs (Alternator): the ice maker"),
        new(PlaySpot, "play spot", "a plain building that a pay spot opens for a play: the mine gate, the bus stop, the sun deck, the fireworks pier"),
        new(Fishing, "fishing farm", "a pier where a worker fishes (FishingFarm)"),
        new(Kitchen, "kitchen", "a kitchen cooking the dishes of its tables (Kitchen)"),
        new(DiningTable, "dining table", "a table with seats for guests (DiningTable)"),
        new(Register, "register", "a cash register where guests pay (CashRigster)"),
        new(BigShip, "big ship", "the big ship; no map carries one"),
        new(TrashBin, "trash bin", "a bin that takes goods the player throws away (TrashBin)"),
    ];

    /// <summary>The declared kind of <paramref name="id"/>, or null.</summary>
    public static Kind? Of(int id)
    {
        foreach (var k in All)
            if (k.Id == id) return k;
        return null;
    }
}
