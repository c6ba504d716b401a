namespace BrenvoGames;

/// <summary>The kinds of mine stones: four ordinary ores and three gem stones.</summary>
public enum StoneType
{
    Simple = 100,
    RedOre = 101,
    BlackOre = 102,
    Jade = 103,
    Gem1 = 9999,
    Gem2 = 9998,
    Gem3 = 9997,
}

/// <summary>A stone slot: broken or empty, or a stone standing in it.</summary>
public enum MountainState
{
    MS_None = 0,
    MS_Build = 1,
}

/// <summary>An ore chunk's or a gem's course from the broken stone to the player.</summary>
public enum GoldMountainState
{
    GMS_None = 0,
    GMS_Fly = 1,
    GMS_Still = 2,
    GMS_Collect = 3,
    GMS_Destory = 4,
}

/// <summary>What a sign in the mine opens.</summary>
public enum TipType
{
    Weapon = 0,
    MineUp = 1,
    StoveUp = 2,
}

/// <summary>A stone slot's saved record.</summary>
public sealed class MountainSerilizeInfo
{
    public int ID;
    public StoneType StoneType = StoneType.Simple;
    public MountainState State = MountainState.MS_None;
}

/// <summary>An ore chunk waiting to appear: where and what it pays.</summary>
#pragma warning disable IDE1006 // fixed names: the mine's gold entry keeps its fields pos and price
public readonly record struct GoldInfo(System.Numerics.Vector3 pos, int price);
#pragma warning restore IDE1006
