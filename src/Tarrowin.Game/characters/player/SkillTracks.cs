using System.Globalization;

namespace BrenvoGames;

/// <summary>A moment on a skill's timeline; fired once per run.</summary>
public abstract class SkillTrack
{
    public float StartTime;
    public bool IsDirty;

    /// <summary>A copy not yet fired: the skill row keeps the tracks as read, each skill plays its own.</summary>
    public T Copy<T>() where T : SkillTrack
    {
        var copy = (T)MemberwiseClone();
        copy.IsDirty = false;
        return copy;
    }
}

public sealed class AudioTrack : SkillTrack
{
    public int SoundId;
    public bool IsLoop;
    public bool IsStop;
}

public sealed class ActionTrack : SkillTrack
{
    public string ActionName = "";
    public bool IsLoop;
    public bool IsStop;
}

public sealed class EffectTrack : SkillTrack
{
    public string EffectName = "";
    public string BindPoint = "";
    public bool IsLoop;
    public bool IsRemove;
}

/// <summary>The moment of a hit.</summary>
public sealed class TriggerTrack : SkillTrack { }

public sealed class WeaponDeformation : SkillTrack
{
    public string AnimNodeName = "";
    public string StateName = "";
}

public sealed class Vibration : SkillTrack
{
    public int VibrationId;
}

public sealed class ShakeScreen : SkillTrack { }

/// <summary>
/// Reads the track cells of a skill row, once, when the table loads (a bad cell stops the
/// start-up with its column). Entries are separated by "|", fields by ","; an empty
/// cell means no such track. A bad entry (too few fields, a start or id that is not a number)
/// is an error naming the skill, the column and the entry.
/// </summary>
public static class SkillTrackParser
{
    public static List<AudioTrack> Audio(int skillId, string cell) => Entries(skillId, "AudioTrack", cell, 4, f => new AudioTrack
    {
        StartTime = Start(f[0]), SoundId = Int(f[1]), IsLoop = Int(f[2]) > 0, IsStop = Int(f[3]) > 0,
    });

    public static List<ActionTrack> Action(int skillId, string cell) => Entries(skillId, "ActionTrack", cell, 4, f => new ActionTrack
    {
        StartTime = Start(f[0]), ActionName = f[1], IsLoop = Int(f[2]) > 0, IsStop = Int(f[3]) > 0,
    });

    public static List<EffectTrack> Effect(int skillId, string cell) => Entries(skillId, "EffectTrack", cell, 5, f => new EffectTrack
    {
        StartTime = Start(f[0]), EffectName = f[1], BindPoint = f[2], IsLoop = Int(f[3]) > 0, IsRemove = Int(f[4]) > 0,
    });

    public static List<TriggerTrack> Trigger(int skillId, string cell) => Entries(skillId, "TriggerTrack", cell, 1, f => new TriggerTrack { StartTime = Start(f[0]) });

    public static WeaponDeformation? Deformation(int skillId, string cell) =>
        Single(Entries(skillId, "WeaponDeformation", cell, 3, f => new WeaponDeformation { StartTime = Start(f[0]), AnimNodeName = f[1], StateName = f[2] }));

    public static Vibration? Vibration(int skillId, string cell) =>
        Single(Entries(skillId, "Vibration", cell, 2, f => new Vibration { StartTime = Start(f[0]), VibrationId = Int(f[1]) }));

    public static ShakeScreen? Shake(int skillId, string cell) =>
        Single(Entries(skillId, "ShakeScreen", cell, 1, f => new ShakeScreen { StartTime = Start(f[0]) }));

    private static T? Single<T>(List<T> list) where T : class => list.Count > 0 ? list[0] : null;

    private static List<T> Entries<T>(int skillId, string column, string cell, int fields, Func<string[], T> make)
    {
        var list = new List<T>();
        if (string.IsNullOrWhiteSpace(cell)) return list;
        foreach (var entry in cell.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = entry.Split(',', StringSplitOptions.TrimEntries);
            if (f.Length < fields) throw new FormatException($"skill {skillId} {column}: \"{entry}\" has {f.Length} fields, {fields} expected");
            try { list.Add(make(f)); }
            catch (FormatException e) { throw new FormatException($"skill {skillId} {column}: \"{entry}\": {e.Message}"); }
        }
        return list;
    }

    private static float Start(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0)
            throw new FormatException($"start \"{text}\" is not a time");
        return v;
    }

    private static int Int(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"\"{text}\" is not an integer");
}
