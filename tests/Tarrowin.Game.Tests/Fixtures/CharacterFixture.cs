using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>Draws queued numbers (the first of the range once the queue is empty), so rolls can be forced.</summary>
public sealed class QueuedRandom : Random
{
    public readonly Queue<int> Values = new();

    public QueuedRandom(params int[] values)
    {
        foreach (var v in values) Values.Enqueue(v);
    }

    public override int Next(int minValue, int maxValue) => Values.Count > 0 ? Values.Dequeue() : minValue;
}

/// <summary>
/// A boot on small tables for the characters' rules: the player's level-1 attributes, a
/// cleaner's level row, buffs, a weapon, a skill and the mood constants. Map 1 names no map
/// file, so its managers start and nothing is placed.
/// </summary>
public sealed class CharacterFixture : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly TempFolder _saves = new("tarrowin-characters-");
    public GameRun Run { get; }

    public CharacterFixture()
    {
        _data.Row("CharacterAttributes", 1, ("Level", "1"), ("ATK", "9.9"), ("Ranger", "2"), ("ATKSpeed", "2.2"), ("Absorb", "3"));
        _data.Row("CharacterUpgradeBase", 10101, ("Type", "1"), ("Level", "1"), ("Carry", "4"), ("Speed", "4"), ("CleanSpeed", "2"), ("MapID", "1"));
        _data.Row("CharacterUpgradeBase", 10701, ("Type", "7"), ("Level", "1"), ("Carry", "4"), ("Speed", "3"), ("CleanSpeed", "3"), ("MapID", "1"));
        _data.Row("Buff", 10001, ("BuffEffectType", "1"), ("AttributeTypes", "100"), ("BuffEffectAttributeCalcTypes", "2"), ("AttributeValues", "50"), ("Duration", "60"), ("ADDuration", "120"));
        _data.Row("Buff", 10002, ("BuffEffectType", "1"), ("AttributeTypes", "100|101"), ("BuffEffectAttributeCalcTypes", "1|2"), ("AttributeValues", "5|20"), ("Duration", "10"), ("ADDuration", "20"));
        _data.Row("Buff", 10004, ("BuffEffectType", "2"), ("Duration", "10"), ("ADDuration", "10"), ("RoleScale", "1.5"), ("ScaleTime", "0.5"));
        _data.Row("Buff", 10009, ("BuffEffectType", "3"), ("Duration", "10"));
        _data.Row("Weapon", 1, ("ATK", "5"), ("Absorb", "1"), ("AttackMethod", "1"), ("AttackDetection", "2"), ("Skills", "1"));
        _data.Row("Cloth", 10002, ("ATK", "10"), ("ATKSpeed", "50"));
        _data.Row("Skill", 1, ("AudioTrack", "0.4,70,0,0|0.4,71,0,0"), ("ActionTrack", "0,Attack01,0,0"), ("TriggerTrack", "0.9"), ("Vibration", "0.9,1006"), ("Duration", "2"));
        _data.Row("Const", 28, ("Value", "10|20|5"));
        _data.Row("Const", 29, ("Value", "5|10"));
        Run = GameRun.Boot(_data, _saves.Path, newGame: true);
        Assert.True(Run.RunUntilMain());
        Run.Seconds(0.1f);
    }

    /// <summary>A player with its attributes and no model.</summary>
    public static Player NewPlayer()
    {
        var player = new Player(Player.PlayerId);
        player.Init(null, null);
        return player;
    }

    /// <summary>A standing stone of 1000 hit points in one stage, without a model.</summary>
    public static Mountain Stone()
    {
        var stone = new Mountain { Row = new TBMine { HP = 1000, State = 1 }, Pos = new SceneObject("Stone").Transform };
        stone.Init();
        return stone;
    }

    /// <summary>The damage a stone of <see cref="Stone"/> has taken.</summary>
    public static int Taken(Mountain stone) => 1000 - stone.curHP;

    public void Dispose()
    {
        GameRandom.Source = new Random();
        Run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }
}
