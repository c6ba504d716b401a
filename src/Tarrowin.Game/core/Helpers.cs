using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A lazily created single instance for the whole run.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;
    public static T Instance => _instance ??= new T();

    static Singleton() => ResetRegistry.Register(typeof(T), ResetInstance);

    /// <summary>Forgets the instance (tests only).</summary>
    internal static void ResetInstance() => _instance = null;
}

/// <summary>The component that hosts the game-wide waiting tasks (camera tours, the day/night delay).</summary>
public sealed class IEnumeratorTool : Behaviour
{
    public static IEnumeratorTool? Instance { get; private set; }

    static IEnumeratorTool() => ResetRegistry.Register(typeof(IEnumeratorTool), static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

public static class TimeUtils
{
    public static string FormatTime(float second)
    {
        int minutes = (int)(second / 60f);
        int seconds = (int)(second % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    public static string HumanizeTimeString(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        string hours;
        if (span.Days > 0)
        {
            int total = span.Days * 24 + span.Hours;
            hours = total >= 1000 ? "999:" : total.ToString(CultureInfo.InvariantCulture) + ":";
        }
        else hours = span.Hours == 0 ? "00:" : Two(span.Hours) + ":";
        string minutes = span.Minutes == 0 ? "00:" : Two(span.Minutes) + ":";
        string secs = span.Seconds == 0 ? "00" : Two(span.Seconds);
        return hours + minutes + secs;
    }

    private static string Two(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole UTC Unix seconds from the world's wall clock (tests set it).</summary>
    public static long GetCurTime() =>
        World.HasCurrent ? World.Current.Time.WallClock.UnixSeconds : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

public static class Tool
{
    /// <summary>"x|y|z" as a point; any other count of parts logs "wrong coord!!!" and gives zero.</summary>
    public static Vector3 GetPointFromString(string? coord)
    {
        var parts = (coord ?? "").Split('|');
        if (parts.Length != 3)
        {
            Log.Error("wrong coord!!!");
            return Vector3.Zero;
        }
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    /// <summary>A point that a table cell held at load; an empty cell logs "wrong coord!!!" and gives zero, as <see cref="GetPointFromString"/>.</summary>
    public static Vector3 PointOrZero(Vector3? point)
    {
        if (point is { } p) return p;
        Log.Error("wrong coord!!!");
        return Vector3.Zero;
    }

    private static float ParseFloat(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>A separated list of numbers; null for null or empty text.</summary>
    public static T[]? GetArray<T>(string? str, char separator) where T : IParsable<T>
    {
        if (string.IsNullOrEmpty(str)) return null;
        var parts = str.Split(separator);
        var result = new T[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = T.TryParse(parts[i].Trim(), CultureInfo.InvariantCulture, out var v) ? v : default!;
        return result;
    }
}

public static class PathUtility
{
    public static Vector3 Bezier_2(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * (u * p0 + t * p1) + t * (u * p1 + t * p2);
    }

    /// <summary>The horizontal distance from pos1 to pos2 when it is at most dis, else -1.</summary>
    public static float IsDisLonger(Vector3 pos1, Vector3 pos2, float dis, out Vector3 dir)
    {
        dir = pos2 - pos1;
        dir.Y = 0;
        float length = dir.Length();
        return length <= dis ? length : -1;
    }
}

public static class TransformUtility
{
    /// <summary>A direct child of that name first, then depth-first through the children in order.</summary>
    public static Transform? FindChild(Transform root, string name) => root.FindDeep(name);
}

public static class LayerTools
{
    public static readonly int Player = Layers.NameToLayer("Player");
    public static readonly int UI = Layers.NameToLayer("UI");
    public static readonly int NPC = Layers.NameToLayer("NPC");
    public static readonly int Stone = Layers.NameToLayer("SimpleStone");
}

public static class C_LayerMask
{
    public static readonly int Player = 1 << (LayerTools.Player & 31);
    public static readonly int UI = 1 << (LayerTools.UI & 31);
    public static readonly int NPC = 1 << (LayerTools.NPC & 31);
    public static readonly int Stone = 1 << (LayerTools.Stone & 31);
}
