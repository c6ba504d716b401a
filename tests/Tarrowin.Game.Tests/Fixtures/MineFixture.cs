using System.Globalization;
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A boot on a small mine table: a plain stone of 100 hit points in three stages that drops 45
/// chunks, a red ore for level 2 and two gem kinds; and a mine of 20 slots placed by hand.
/// </summary>
public sealed class MineFixture : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly TempFolder _saves = new("tarrowin-mine-");
    public GameRun Run { get; }
    public SceneObject Root { get; private set; } = null!;

    public MineFixture(int slots = 20)
    {
        _data.Row("Mine", 100, ("StoneType", "100"), ("State", "3"), ("HP", "100"), ("ResultCount", "45"), ("ResultCost", "2|5"), ("MineLevel", "1"), ("StoneRefresh", "20"));
        _data.Row("Mine", 101, ("StoneType", "101"), ("State", "3"), ("HP", "60"), ("ResultCount", "3"), ("ResultCost", "4|5"), ("MineLevel", "2"), ("StoneRefresh", "25"));
        _data.Row("Mine", 9999, ("StoneType", "9999"), ("State", "1"), ("HP", "40"), ("MineLevel", "1"), ("StoneRefresh", "120"), ("IsGem", "1"), ("Drop", "1"));
        _data.Row("Mine", 9998, ("StoneType", "9998"), ("State", "1"), ("HP", "40"), ("MineLevel", "1"), ("StoneRefresh", "150"), ("IsGem", "1"), ("Drop", "2"));
        _data.Row("Addition", 1, ("Prefab", "Gem_Red"));
        _data.Row("Addition", 2, ("Prefab", "Gem_Yellow"));
        foreach (var name in new[] { "Stone_100_1", "Stone_100_2", "Stone_100_3", "Stone_101_1", "Stone_101_2", "Stone_101_3", "Stone_9999_1", "Stone_9998_1", "Gem_Red", "Gem_Yellow" })
            _data.Template(AssetUtility.GetStoneAsset(name), name);
        Run = GameRun.Boot(_data, _saves.Path, newGame: true);
        Assert.True(Run.RunUntilMain());
        Load(slots);
    }

    public static MountainSystem Mine => MountainSystem.Instance;

    /// <summary>Places a fresh "Mountain" object of <paramref name="slots"/> children and loads the mine from the store.</summary>
    public void Load(int slots = 20)
    {
        Root = new SceneObject("Mountain") { Tag = "Mountain" };
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject("Slot" + i.ToString(CultureInfo.InvariantCulture));
            slot.Transform.SetParent(Root.Transform, false);
            slot.Transform.LocalPosition = new Vector3(i * 3, 0, 0);
        }
        Mine.LoadAllMountains();
    }

    /// <summary>Leaves the mine (it saves) and removes its object.</summary>
    public void Leave()
    {
        Mine.Shut();
        GoldMountainSystem.Instance.Shut();
        Root.World.Destroy(Root);
    }

    public static void Break(Mountain m) => m.OnHit(null!, 10000);

    public static void SetAway(long seconds) =>
        Global.Instance.SetStringCache("1_MountainOffline", (TimeUtils.GetCurTime() - seconds).ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        GameRandom.Source = new Random();
        Run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }
}
