/*
 * Checks how an attribute's value is built from a base, flat modifiers and percent modifiers,
 * first on bare numerics and then through a player's level, weapon, skin and buffs. The value
 * comes out as (base + flats) * (1 + summed percents / 100). A weapon fills the flat collection, a
 * skin the percent one and a buff either, and each takes its modifiers out again when it is
 * replaced or ends. The expected player figures start from the level row's attack of 9.9 and
 * attack speed of 2.2, so a change to that row changes them too.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

public class AttributeNumericTests
{
    [Fact]
    public void FlatAndPercentModifiersAddAndRemoveByReference()
    {
        var n = new FloatNumeric();
        n.SetBase(10);
        var flat = new FloatModifier(5);
        var pct = new FloatModifier(20);
        n.AddAddModifier(flat);
        n.AddPctAddModifier(pct);
        // (10 + 5) * 1.2 = 18: the percent applies to the base and the flats together. Were it
        // taken from the base alone, the result would be 17.
        Assert.Equal(18f, n.Value, 4);
        Assert.Equal(1.2f, n.GetPctValue(), 4);
        n.RemoveAddModifier(flat);
        Assert.Equal(12f, n.Value, 4);

        // Two percent modifiers of the same value are two entries: removing one leaves the other.
        var twin = new FloatModifier(20);
        n.AddPctAddModifier(twin);
        // Percents are summed before they multiply: 10 * (1 + 0.40) = 14, where compounding would
        // give 14.4.
        Assert.Equal(14f, n.Value, 4);
        n.RemovePctAddModifier(pct);
        Assert.Equal(12f, n.Value, 4);
        Assert.Same(twin, Assert.Single(n.PctAddCollection.Modifiers));
        // A modifier that is not there changes nothing.
        n.RemovePctAddModifier(pct);
        Assert.Equal(12f, n.Value, 4);
    }

    /// <summary>
    /// Adding a type the container already has returns the same numeric with the new base, so
    /// references and modifiers held elsewhere stay good: 20 + 2 = 22.
    /// </summary>
    [Fact]
    public void AContainerKeepsModifiersWhenItsBaseChanges()
    {
        var c = new AttributeContainer();
        Assert.Null(c.GetNumeric(AttributeType.Attr_Atk));
        var atk = c.AddNumeric(AttributeType.Attr_Atk, 10);
        atk.AddAddModifier(new FloatModifier(2));
        Assert.Same(atk, c.AddNumeric(AttributeType.Attr_Atk, 20));
        Assert.Equal(22f, atk.Value, 4);
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so each one gets its own fixture and disposes of it.
/// The shared collection keeps these tests from running in parallel with others that use the same
/// global game state.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class PlayerAttributeTests : IDisposable
{
    private readonly CharacterFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheLevelRowGivesTheBasesAndTheWeaponAddsItsNonZeroColumnsFlat()
    {
        var player = CharacterFixture.NewPlayer();
        Assert.Equal(9.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);
        Assert.Equal(3f, player.GetAttrNumeric(AttributeType.Attr_AdsorbRange)!.Value, 4);

        player.ChangeWeapon(1);
        Assert.Equal(14.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);
        Assert.Equal(4f, player.GetAttrNumeric(AttributeType.Attr_AdsorbRange)!.Value, 4);
        // A column of 0 adds no modifier.
        Assert.Empty(player.GetAttrNumeric(AttributeType.Attr_AtkRange)!.AddCollection.Modifiers);
        Assert.Empty(player.GetAttrNumeric(AttributeType.Attr_AtkSpeed)!.AddCollection.Modifiers);

        // Changing weapon again replaces the old flat modifiers instead of adding to them.
        player.ChangeWeapon(1);
        Assert.Equal(14.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);

        // A level-up changes the bases only: the weapon's bonus stays.
        player.LevelUpChange();
        Assert.Equal(14.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);
    }

    [Fact]
    public void ASkinAddsPercentAndTheDefaultSkinNothing()
    {
        // The equipped skin is set in the global state as well as passed to ChangeCloth, so that
        // both agree on the skin being worn.
        var player = CharacterFixture.NewPlayer();
        var atk = player.GetAttrNumeric(AttributeType.Attr_Atk)!;
        Global.Instance.EquipedSkin = 10002;
        player.ChangeCloth(10002);
        Assert.Equal(9.9f * 1.1f, atk.Value, 3);
        Assert.Equal(2.2f * 1.5f, player.GetAttrNumeric(AttributeType.Attr_AtkSpeed)!.Value, 3);

        Global.Instance.EquipedSkin = Player.DefaultCloth;
        player.ChangeCloth(Player.DefaultCloth);
        Assert.Equal(9.9f, atk.Value, 4);
        Assert.Empty(atk.PctAddCollection.Modifiers);
    }

    [Fact]
    public void AGrantAgainExtendsTheBuffAndAVideoGrantLastsLonger()
    {
        var player = CharacterFixture.NewPlayer();
        var atk = player.GetAttrNumeric(AttributeType.Attr_Atk)!;
        var buff = player.AddBuff(10001, isAd: true)!;
        Assert.Equal(120f, buff.Duration);
        Assert.Equal(9.9f * 1.5f, atk.Value, 3);

        // Time already used survives a new grant, because the grant adds to Duration and leaves
        // the elapsed part alone: 120 + 120 = 240, less 30 gone, leaves 210. The plain grant then
        // adds 60, making 300.
        player.BuffManager.Update(30);
        Assert.Same(buff, player.AddBuff(10001, isAd: true));
        Assert.Equal(240f, buff.Duration);
        Assert.Equal(210f, buff.Remaining, 3);
        Assert.Same(buff, player.AddBuff(10001, isAd: false));
        Assert.Equal(300f, buff.Duration);
        // One buff of an id at a time: its modifier was applied once.
        Assert.Single(atk.PctAddCollection.Modifiers);

        // At its end the modifier goes and the buff is dropped; a new grant makes a new one.
        player.BuffManager.Update(270);
        // 30 + 270 seconds have now passed, exactly the full 300, so a buff ends on reaching its
        // duration and not only once past it.
        Assert.Empty(player.BuffManager.Buffs);
        Assert.Equal(BuffState.End, buff.state);
        Assert.Equal(9.9f, atk.Value, 4);
        var again = player.AddBuff(10001, isAd: false)!;
        Assert.NotSame(buff, again);
        Assert.Equal(60f, again.Duration);
    }

    [Fact]
    public void AMixedBuffAppliesEachEntryByItsCalculationAndCleanupEndsEverything()
    {
        var player = CharacterFixture.NewPlayer();
        player.AddBuff(10002, isAd: false);
        // One buff id carries two entries here: attack gains a flat 5 (9.9 + 5), attack speed
        // gains 20 percent (2.2 * 1.2 = 2.64).
        Assert.Equal(14.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);
        Assert.Equal(2.64f, player.GetAttrNumeric(AttributeType.Attr_AtkSpeed)!.Value, 4);
        var scale = player.AddBuff(10004, isAd: false)!;
        Assert.True(player.InStrengthState);

        player.BuffManager.Cleanup();
        Assert.Empty(player.BuffManager.Buffs);
        Assert.False(player.InStrengthState);
        Assert.Equal(BuffState.End, scale.state);
        Assert.Equal(9.9f, player.GetAttrNumeric(AttributeType.Attr_Atk)!.Value, 4);
        Assert.Equal(2.2f, player.GetAttrNumeric(AttributeType.Attr_AtkSpeed)!.Value, 4);
    }

    /// <summary>
    /// Either way AddBuff returns null and leaves the buff list empty, so a caller has to check the
    /// result before using it.
    /// </summary>
    [Theory]
    [InlineData(10009)] // an effect kind that does not exist
    [InlineData(424242)] // no row
    public void ABuffWithoutAKnownKindIsGrantedNothing(int id)
    {
        var player = CharacterFixture.NewPlayer();
        Assert.Null(player.AddBuff(id, isAd: false));
        Assert.Empty(player.BuffManager.Buffs);
    }
}
