/*
 * Checks skills in two stages: text cells are parsed into timed track items, and a playing skill
 * fires those items as its timer passes their starts. The parser tests need no game state and
 * cover good cells, malformed cells and the shipped table. The timeline tests arm a player with a
 * target, step the skill by fixed frames, and judge it by when damage first appears on the stone
 * and how much there is.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

public class SkillTrackParserTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("0.4,70,0,0", 1)]
    [InlineData("0.4,70,0,0|0.4,71,1,1", 2)]
    [InlineData("0.4,70,0,0||", 1)] // empty entries are dropped
    [InlineData(" 0.5 , 70 , 0 , 0 ", 1)]
    public void GoodAudioCellsGiveOneTrackAnEntry(string cell, int tracks)
    {
        var list = SkillTrackParser.Audio(1, cell);
        Assert.Equal(tracks, list.Count);
        // Only the second entry of the two-entry row has its last two fields set to 1, so this
        // also shows that entries keep their order.
        if (tracks == 2) Assert.True(list[1].IsLoop && list[1].IsStop);
    }

    /// <summary>
    /// Each row breaks one rule. float.Parse accepts "NaN", so the last row shows that being
    /// readable as a number is not enough for a start time.
    /// </summary>
    [Theory]
    [InlineData("AudioTrack", "0.4,70,0")]         // a field short
    [InlineData("AudioTrack", "soon,70,0,0")]      // the start is not a number
    [InlineData("AudioTrack", "0.4,seventy,0,0")]  // the id is not an integer
    [InlineData("AudioTrack", "-1,70,0,0")]        // a start before the timeline
    [InlineData("EffectTrack", "0.9,Skill_Hit,BonePickaxe,0")]
    [InlineData("WeaponDeformation", "0.1,HammerHead")]
    [InlineData("Vibration", "0.9")]
    [InlineData("ShakeScreen", "NaN")]
    public void BadEntriesAreErrorsNamingTheSkillAndTheColumn(string column, string cell)
    {
        // The last arm catches every other name, so a mistyped column in a row would run the shake
        // parser; the check on the column name in the message would then fail.
        Action parse = column switch
        {
            "AudioTrack" => () => SkillTrackParser.Audio(7, cell),
            "EffectTrack" => () => SkillTrackParser.Effect(7, cell),
            "WeaponDeformation" => () => SkillTrackParser.Deformation(7, cell),
            "Vibration" => () => SkillTrackParser.Vibration(7, cell),
            _ => () => SkillTrackParser.Shake(7, cell),
        };
        var e = Assert.Throws<FormatException>(parse);
        Assert.Contains("skill 7 " + column, e.Message);
    }

    [Fact]
    public void EveryFieldOfTheSingleTracksIsRead()
    {
        var effect = Assert.Single(SkillTrackParser.Effect(1, "0.9,Skill_PickaxeHit,BonePickaxe,1,0"));
        // The two flags differ, so reading them in swapped order would fail.
        Assert.Equal((0.9f, "Skill_PickaxeHit", "BonePickaxe", true, false), (effect.StartTime, effect.EffectName, effect.BindPoint, effect.IsLoop, effect.IsRemove));
        var d = SkillTrackParser.Deformation(1, "0.1,HammerHead,Hammer_Swell")!;
        Assert.Equal((0.1f, "HammerHead", "Hammer_Swell"), (d.StartTime, d.AnimNodeName, d.StateName));
        Assert.Equal(1006, SkillTrackParser.Vibration(1, "0.9,1006")!.VibrationId);
        Assert.Equal(1.2f, SkillTrackParser.Shake(1, "1.2")!.StartTime);
        // An empty cell in a single-entry column means no track and gives null, not an error.
        Assert.Null(SkillTrackParser.Shake(1, ""));
        Assert.Equal([0.6f, 1.2f], SkillTrackParser.Trigger(1, "0.6|1.2").Select(t => t.StartTime));
    }

    [Fact]
    public void TheShippedSkillRowsAllParse()
    {
        var data = new DataSet();
        var rows = data.Skills.Rows.ToList();
        Assert.NotEmpty(rows); // an empty table would pass every check below
        // Counts entries independently of the parser but by the same rule, dropping blanks:
        // "0.6|1.2" gives 2 and "0.4,70,0,0||" gives 1.
        static int Entries(string cell) => cell.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length;
        foreach (var s in rows)
        {
            // Every entry of every track becomes one track item (a malformed one throws), and a
            // skill swings the weapon and strikes at least once.
            Assert.Equal(Entries(s.AudioTrack), SkillTrackParser.Audio(s.Id, s.AudioTrack).Count);
            Assert.Equal(Entries(s.ActionTrack), SkillTrackParser.Action(s.Id, s.ActionTrack).Count);
            Assert.Equal(Entries(s.EffectTrack), SkillTrackParser.Effect(s.Id, s.EffectTrack).Count);
            Assert.Equal(Entries(s.TriggerTrack), SkillTrackParser.Trigger(s.Id, s.TriggerTrack).Count);
            // The single-entry tracks: one when the cell has one.
            Assert.Equal(Entries(s.WeaponDeformation) > 0, SkillTrackParser.Deformation(s.Id, s.WeaponDeformation) != null);
            Assert.Equal(Entries(s.Vibration) > 0, SkillTrackParser.Vibration(s.Id, s.Vibration) != null);
            Assert.Equal(Entries(s.ShakeScreen) > 0, SkillTrackParser.Shake(s.Id, s.ShakeScreen) != null);
            Assert.True(Entries(s.ActionTrack) > 0 && Entries(s.TriggerTrack) > 0, $"skill {s.Id} neither swings nor strikes");
        }
    }
}

[Collection(GameCoreCollection.Name)]
public sealed class SkillTimelineTests : IDisposable
{
    private readonly CharacterFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Sets the attack speed before the skill is built and puts one stone in the player's targets,
    /// so any hit shows up as damage on it.
    /// </summary>
    private static (Player, Skill, Mountain) Armed(float attackSpeed)
    {
        var player = CharacterFixture.NewPlayer();
        player.GetAttrNumeric(AttributeType.Attr_AtkSpeed)!.SetBase(attackSpeed);
        var stone = CharacterFixture.Stone();
        player.Targets.Add(stone);
        return (player, new Skill(player, 1), stone);
    }

    // Steps the skill by dt until it stops, returning the time at which the first hit landed.
    private static (float Hit, float End) Run(Skill skill, Mountain stone, float dt = 0.05f)
    {
        // A hit of -1 means none landed. Times are taken after each step, so a hit is reported up
        // to one dt late. The 10 s limit keeps a skill that never stops from hanging the test; the
        // slowest case here ends soon after 4 s.
        float t = 0, hit = -1;
        skill.Play();
        while (skill.IsPlaying && t < 10)
        {
            skill.Update(dt, dt);
            t += dt;
            if (hit < 0 && CharacterFixture.Taken(stone) > 0) hit = t;
        }
        return (hit, t);
    }

    /// <summary>
    /// An attack speed of 2.2 plays at factor 1, with the hit at 0.9 s and the end at 2 s. Doubling
    /// it to 4.4 halves both times, and halving it to 1.1 doubles them.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 0.9f, 2f)]
    [InlineData(4.4f, 0.45f, 1f)]
    [InlineData(1.1f, 1.8f, 4f)]
    public void TracksFireAtTheirStartsOverTheAttackSpeedFactor(float attackSpeed, float hitAt, float endsAt)
    {
        const float dt = 0.05f;
        var (_, skill, stone) = Armed(attackSpeed);
        var (hit, end) = Run(skill, stone, dt);
        Assert.Equal(attackSpeed / 2.2f, skill.Speed, 4);
        Assert.InRange(hit, hitAt - 1e-3f, hitAt + dt + 1e-3f);
        // It reaches its end on one frame and stops playing on the next.
        Assert.InRange(end, endsAt + dt - 1e-3f, endsAt + 2 * dt + 1e-3f);
        Assert.Equal(9, CharacterFixture.Taken(stone)); // 9.9 truncates to 9
    }

    [Fact]
    public void ABrokenSkillDealsNothingAndPlaysAgainFromTheStart()
    {
        var (_, skill, stone) = Armed(2.2f);
        skill.Play();
        // Ten steps of 0.05 s reach 0.5 s, before the hit at 0.9 s, so the break comes before any
        // damage.
        for (int i = 0; i < 10; i++) skill.Update(0.05f, 0.05f);
        skill.SetBreak();
        Assert.False(skill.IsPlaying);
        // Breaking moves the timer to the end, so Play has to rewind it. Otherwise the second run
        // would not land its hit at 0.9 s again.
        Assert.Equal(skill.Duration, skill.Timer);
        Assert.Equal(0, CharacterFixture.Taken(stone));

        var (hit, _) = Run(skill, stone);
        Assert.InRange(hit, 0.899f, 0.951f);
        Assert.Equal(9, CharacterFixture.Taken(stone));
    }

    [Fact]
    public void AFrameThatJumpsPastTheHitFiresItOnceAndEveryTargetIsStruck()
    {
        var (player, skill, stone) = Armed(2.2f);
        var second = CharacterFixture.Stone();
        var resting = CharacterFixture.Stone();
        // A stone in this state stays in the target list but must take no damage.
        resting.State = MountainState.MS_None;
        player.Targets.Add(second);
        player.Targets.Add(resting);
        skill.Play();
        // One frame goes from 0 to 1.5 s, right over the start at 0.9 s. The short frame after it
        // would add to the 9 damage if the hit could fire twice.
        skill.Update(1.5f, 1.5f);
        skill.Update(0.1f, 0.1f);
        Assert.Equal(9, CharacterFixture.Taken(stone));
        Assert.Equal(9, CharacterFixture.Taken(second));
        Assert.Equal(0, CharacterFixture.Taken(resting));
    }
}
