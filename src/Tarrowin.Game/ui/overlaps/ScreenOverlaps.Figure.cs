/*
 * Turns each frame's overlapping pairs into running totals and hands them out as nested
 * dictionaries. Tally takes one measured frame at a time and reads the pair list as it stands, so
 * the frame's overlaps must already be in it. It adds to the per-kind counts, keeps the first
 * sighting of each pair of kinds, the worst frame and what overlapped at each new picture. Figure
 * only reads those totals, and leaves out pairs and pictures with nothing to show.
 */
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

// The run report's figure: the frames' overlaps counted by pair of kinds, the first of each pair
// seen, the worst frame and the pictures that showed an overlap.
public sealed partial class ScreenOverlaps
{
    /// <summary>
    /// A flat square table: kinds a and b share the cell a * KindCount + b, so with 10 kinds, 2 and
    /// 5 would meet at 25. Figure reads only cells with a &lt;= b; a count under the swapped index
    /// would not be reported.
    /// </summary>
    private readonly long[] _byPair = new long[KindCount * KindCount];
    private readonly Dictionary<int, FirstSeen> _first = [];
    private readonly List<PictureSeen> _pictures = [];
    private string _pictureSeen = "";
    private int _pictureFrame = -1;

    private sealed record FirstSeen(int Frame, double Seconds, string A, string B, string Picture, float[] BoxA, float[] BoxB);

    private sealed record PictureSeen(string Picture, string[] Overlaps);

    public int MeasuredFrames { get; private set; }
    public int FramesWithOverlaps { get; private set; }
    public int WorstCount { get; private set; }
    public int WorstFrame { get; private set; } = -1;
    public double WorstSeconds { get; private set; }
    public string WorstPicture { get; private set; } = "";
    private string[] _worstPairs = [];

    private void Tally(World world)
    {
        MeasuredFrames++;
        int frame = world.FrameCount;
        var picture = ScriptPlayer.LastPicture;
        // The last picture can stay the same over many frames, so name and frame together decide
        // whether it was already noted. A negative frame is passed over.
        bool newPicture = picture.Frame >= 0 && (picture.Name != _pictureSeen || picture.Frame != _pictureFrame);
        if (newPicture)
        {
            _pictureSeen = picture.Name;
            _pictureFrame = picture.Frame;
            // Comes before the return for a frame without pairs, so a picture without overlaps is
            // noted too, with an empty list.
            _pictures.Add(new PictureSeen(picture.Name, Describe()));
        }
        if (_pairCount == 0) return;
        FramesWithOverlaps++;
        for (int k = 0; k < _pairCount; k++)
        {
            int pk = _pairKinds[k];
            // Counts pairs, not frames: two overlaps of the same kinds in one frame add 2.
            _byPair[pk]++;
            // Names and boxes are taken down now, so the entry still reads once the objects are
            // gone.
            if (!_first.ContainsKey(pk))
                _first[pk] = new FirstSeen(frame, world.Time.TimeSinceStartPrecise, NameOf(_pairA[k]), NameOf(_pairB[k]), picture.Name, BoxOf(_pairA[k]), BoxOf(_pairB[k]));
        }
        // Strictly more, so the earliest of equally bad frames is kept.
        if (_pairCount > WorstCount)
        {
            WorstCount = _pairCount;
            WorstFrame = frame;
            WorstSeconds = world.Time.TimeSinceStartPrecise;
            WorstPicture = picture.Name;
            _worstPairs = Describe();
        }
    }

    // Pixels from the screen's lower left: x, y, width, height.
    private float[] BoxOf(int i) => [MathF.Round(_boxes[i].X), MathF.Round(_boxes[i].Y), MathF.Round(_boxes[i].Width), MathF.Round(_boxes[i].Height)];

    private string NameOf(int i)
    {
        var kind = _kinds[i].ToString().ToLowerInvariant();
        // An object that is gone has no path to read; its kind alone is given.
        return _objects[i] is { } o && o.IsAlive() ? string.Concat(kind, " ", PathOf(o)) : kind;
    }

    // The object's name with its two nearest parents': enough to tell which one it is.
    private static string PathOf(SceneObject o)
    {
        var t = o.Transform;
        var name = o.Name;
        // Stops early at a root: Root/Panel/Row/Text gives Panel/Row/Text, and Row/Text stays
        // whole.
        for (int up = 0; up < 2 && t.Parent != null; up++)
        {
            t = t.Parent;
            name = t.SceneObject.Name + "/" + name;
        }
        return name;
    }

    private string[] Describe()
    {
        var list = new string[_pairCount];
        for (int k = 0; k < _pairCount; k++)
            list[k] = string.Concat(NameOf(_pairA[k]), " | ", NameOf(_pairB[k]));
        return list;
    }

    /// <summary>What the run report shows.</summary>
    public object Figure()
    {
        var byPair = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var first = new SortedDictionary<string, object>(StringComparer.Ordinal);
        for (int a = 0; a < KindCount; a++)
            for (int b = a; b < KindCount; b++)
            {
                long n = _byPair[a * KindCount + b];
                if (n == 0) continue;
                var name = PairName((ReadableKind)a, (ReadableKind)b);
                byPair[name] = n;
                if (_first.TryGetValue(a * KindCount + b, out var f))
                    first[name] = new Dictionary<string, object> { ["frame"] = f.Frame, ["seconds"] = Math.Round(f.Seconds, 2), ["a"] = f.A, ["b"] = f.B, ["boxA"] = f.BoxA, ["boxB"] = f.BoxB, ["picture"] = f.Picture };
            }
        var pictures = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        // Where two entries share a name, the later one with overlaps replaces the earlier.
        foreach (var p in _pictures)
            if (p.Overlaps.Length > 0) pictures[p.Picture] = p.Overlaps;
        return new Dictionary<string, object>
        {
            ["byPair"] = byPair,
            ["frames"] = FramesWithOverlaps,
            ["measuredFrames"] = MeasuredFrames,
            ["worst"] = new Dictionary<string, object>
            {
                ["frame"] = WorstFrame,
                ["seconds"] = Math.Round(WorstSeconds, 2),
                ["count"] = WorstCount,
                ["picture"] = WorstPicture,
                ["pairs"] = _worstPairs,
            },
            ["first"] = first,
            ["atPictures"] = pictures,
        };
    }
}
