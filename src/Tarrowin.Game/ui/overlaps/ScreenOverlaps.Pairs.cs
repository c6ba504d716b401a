using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

// The overlapping pairs: which kinds are judged one over the other, the sweep along the screen
// that finds the rectangles of two owners (or two buttons of one screen) covering each other,
// and a pair counted once a frame, none under a dialog.
public sealed partial class ScreenOverlaps
{
    // The overlaps of the frame: pairs of owners and their kinds' pair.
    private long[] _ownerPairs = new long[32];
    private int[] _pairKinds = new int[32];
    private int[] _pairA = new int[32], _pairB = new int[32];
    private int _pairCount;

    /// <summary>Whether two kinds are ever read one over the other (the target only under the words, a pile only under labels and prices).</summary>
    public static bool Judged(ReadableKind a, ReadableKind b)
    {
        if (a is ReadableKind.Unread or ReadableKind.Dialog || b is ReadableKind.Unread or ReadableKind.Dialog) return false;
        // A model lies over a label only in front of it, which its rectangle cannot tell (see FindModelsInFront).
        if (a == ReadableKind.Model || b == ReadableKind.Model) return false;
        if (a == ReadableKind.Target || b == ReadableKind.Target) return a == ReadableKind.Words || b == ReadableKind.Words;
        if (a == ReadableKind.Stack || b == ReadableKind.Stack) return a is ReadableKind.Label or ReadableKind.Price || b is ReadableKind.Label or ReadableKind.Price;
        return true;
    }

    private void FindOverlaps(Vector2 screen)
    {
        _pairCount = 0;
        var whole = new Rect(0, 0, screen.X, screen.Y);
        // Two rectangles that share more than the slack both ways overlap by more than it across:
        // taken by their left edges, each meets only those that start before its right edge. The
        // pairs found so are judged in the order of a walk of every pair (the first seen of two
        // owners is the one the figure names).
        // (Which of two rectangles with one left edge comes first changes no pair found: one that
        // overlaps the other by more than the slack starts before the right edge of either.)
        if (_order.Length < _count)
        {
            _order = new int[_count * 2];
            _lefts = new float[_count * 2];
        }
        for (int i = 0; i < _count; i++)
        {
            _order[i] = i;
            _lefts[i] = _boxes[i].XMin;
        }
        Array.Sort(_lefts, _order, 0, _count);
        int candidates = 0;
        for (int a = 0; a < _count; a++)
        {
            int i = _order[a];
            float right = _boxes[i].XMax - Slack;
            for (int b = a + 1; b < _count; b++)
            {
                int j = _order[b];
                if (_boxes[j].XMin >= right) break;
                // Only a pair that could count is judged in order: one whose boxes cover each
                // other (within the screen or not) of two owners, or two buttons of one.
                if (!Cover(_boxes[i], _boxes[j]) || _owners[i] == _owners[j] && !TwoButtons(i, j) || !Judged(_kinds[i], _kinds[j])) continue;
                if (candidates == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
                _candidates[candidates++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            }
        }
        Array.Sort(_candidates, 0, candidates);
        for (int c = 0; c < candidates; c++)
        {
            int i = (int)(_candidates[c] >> 32), j = (int)(uint)_candidates[c];
            var ki = _kinds[i];
            bool twoButtons = _owners[i] == _owners[j] && TwoButtons(i, j);
            if (_owners[i] == _owners[j] && !twoButtons || !Judged(ki, _kinds[j])) continue;
            var shared = _boxes[i].Intersect(_boxes[j]).Intersect(whole);
            if (shared.Width <= Slack || shared.Height <= Slack || UnderDialog(shared.Center)) continue;
            int oi = twoButtons ? _buttons[i]!.InstanceId : _owners[i], oj = twoButtons ? _buttons[j]!.InstanceId : _owners[j];
            long pair = oi < oj ? ((long)oi << 32) | (uint)oj : ((long)oj << 32) | (uint)oi;
            if (Seen(pair)) continue;
            AddPair(pair, i, j);
        }
    }

    private int[] _order = new int[128];
    private float[] _lefts = new float[128];
    private long[] _candidates = new long[256];

    private void AddPair(long pair, int i, int j)
    {
        if (_pairCount == _ownerPairs.Length)
        {
            int n = _ownerPairs.Length * 2;
            Array.Resize(ref _ownerPairs, n);
            Array.Resize(ref _pairKinds, n);
            Array.Resize(ref _pairA, n);
            Array.Resize(ref _pairB, n);
        }
        var (a, b) = _kinds[i] <= _kinds[j] ? (_kinds[i], _kinds[j]) : (_kinds[j], _kinds[i]);
        _ownerPairs[_pairCount] = pair;
        _pairKinds[_pairCount] = (int)a * KindCount + (int)b;
        _pairA[_pairCount] = i;
        _pairB[_pairCount] = j;
        _pairCount++;
    }

    // Two rectangles of two of one screen's buttons.
    private bool TwoButtons(int i, int j) =>
        _kinds[i] == ReadableKind.Button && _kinds[j] == ReadableKind.Button
        && _buttons[i] is { } a && _buttons[j] is { } b && !ReferenceEquals(a, b);

    private bool Seen(long pair)
    {
        for (int k = 0; k < _pairCount; k++) if (_ownerPairs[k] == pair) return true;
        return false;
    }

    private bool UnderDialog(Vector2 point)
    {
        for (int i = 0; i < _count; i++)
            if (_kinds[i] == ReadableKind.Dialog && _boxes[i].Contains(point)) return true;
        return false;
    }
}
