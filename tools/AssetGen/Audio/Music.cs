/*
 * Turns a Piece into a finished looping track. Make first has Compose write the melody as timed
 * notes, then walks the chords bar by bar, adding bass, chords and drums to one track, and renders
 * the melody onto a bus of its own for echo before mixing, reverb and levelling. Melody pitches
 * are scale indexes until Degree turns them into midi notes. One Noise generator feeds every
 * melodic choice, so adding, removing or reordering a draw changes all later notes of a piece.
 */
using static Tarrowin.AssetGen.Audio.Instruments;
using static Tarrowin.AssetGen.Audio.Synth;

namespace Tarrowin.AssetGen.Audio;

/// <summary>
/// The style picks the melody's rhythms and voice as well as the bass, chord and drum patterns.
/// </summary>
internal enum MusicStyle { Seaside, Harbour, Dance }

/// <summary>What one piece is: key, tempo, chords (scale degrees, one per bar) and the kind of band.</summary>
internal sealed record Piece(int Tonic, double Bpm, int[] Chords, MusicStyle Style, uint Seed);

/// <summary>
/// Writes looping music: a chord progression in a major key, a generated melody in phrases
/// (a theme, its answer, a contrast and the theme again), bass, chords and drums. The last beat of
/// the loop lets every voice ring out, and the track is circular, so the repeat is seamless.
/// </summary>
internal static class Music
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>
    /// Chords count scale degrees from zero, so 5 is vi. SoundMaker finds a piece by its key, which
    /// must equal the sound's name. A piece needs at least two chords, because Compose divides by a
    /// phrase length of half the bars.
    /// </summary>
    public static readonly Dictionary<string, Piece> Pieces = new()
    {
        // I vi IV V | I vi IV V | IV V iii vi | IV V I I
        ["bgm_seaside"] = new(60, 104, [0, 5, 3, 4, 0, 5, 3, 4, 3, 4, 2, 5, 3, 4, 0, 0], MusicStyle.Seaside, 7),
        // I IV ii V | I IV ii V | vi IV I V | vi ii V I
        ["bgm_harbour"] = new(65, 96, [0, 3, 1, 4, 0, 3, 1, 4, 5, 3, 0, 4, 5, 1, 4, 0], MusicStyle.Harbour, 11),
        ["stage_song_1"] = new(62, 124, [0, 4, 5, 3, 0, 4, 3, 0], MusicStyle.Dance, 21),
        ["stage_song_2"] = new(67, 120, [0, 5, 3, 4, 0, 5, 4, 0], MusicStyle.Dance, 22),
        ["stage_song_3"] = new(64, 128, [5, 3, 0, 4, 5, 3, 4, 0], MusicStyle.Dance, 23),
        ["stage_song_4"] = new(69, 118, [0, 3, 0, 4, 0, 3, 4, 0], MusicStyle.Seaside, 24),
        ["stage_song_5"] = new(60, 126, [0, 2, 3, 4, 0, 2, 4, 0], MusicStyle.Harbour, 25),
    };

    public static MadeSound Make(Piece p)
    {
        // Each bar has four beats: at 96 BPM a beat is 0.625 s and a bar 2.5 s.
        double beat = 60.0 / p.Bpm, bar = beat * 4;
        int bars = p.Chords.Length;
        var track = new Track(bar * bars, true);
        var melodyBus = new Track(bar * bars, true);
        var rng = new Noise(p.Seed);
        var melody = Compose(p, rng);

        for (int b = 0; b < bars; b++)
        {
            double at = b * bar;
            bool last = b == bars - 1;
            var chord = ChordNotes(p, p.Chords[b]);
            Bassline(track, p, chord[0], at, beat, last);
            Chords(track, p, chord, at, beat, last, (uint)b);
            // Every bar gets its own seed, so the noise of claps and shakers doesn't repeat
            // exactly from bar to bar.
            Drums(track, p, at, beat, last, (uint)(b * 31 + p.Seed));
        }
        foreach (var (start, length, midi) in melody)
        {
            float hz = MidiToHz(midi);
            switch (p.Style)
            {
                case MusicStyle.Seaside:
                    // The marimba gives the attack and is capped at 0.6 s; the quiet sine lead
                    // beneath it carries longer notes.
                    melodyBus.Add(start, Marimba(hz, Math.Min(0.6, length + 0.25)), 0.5f);
                    melodyBus.Add(start, Lead(hz, length * 0.9, 0.003f, Sine), 0.12f);
                    break;
                case MusicStyle.Harbour:
                    melodyBus.Add(start, Lead(hz, length * 0.92, 0.006f), 0.3f);
                    break;
                default:
                    melodyBus.Add(start, Lead(hz, length * 0.8, 0.002f, SoftSaw), 0.28f);
                    melodyBus.Add(start, Bell(hz * 2, 0.3, 3.5f, 1f, 0.1), 0.08f);
                    break;
            }
        }
        // The echo time follows the tempo, and it is applied before the mix so that bass and drums
        // stay dry of it.
        melodyBus.Echo(beat * 0.75, 0.3f, 0.28f, 2800);
        track.Mix(melodyBus);
        track.Reverb(0.12f, 0.75f);
        // Levelling comes last because echo, mixing and reverb all change the peak.
        Normalize(track.Data, -3);
        return new MadeSound(track.Data, true, -3);
    }

    /// <summary>
    /// Floor and the double modulo let indexes below zero work: with tonic 60, index 9 is 60 + 12 +
    /// 4 = 76 and index -1 is 60 - 12 + 11 = 59.
    /// </summary>
    private static int Degree(Piece p, int scaleIndex)
    {
        int octave = (int)Math.Floor(scaleIndex / 7.0);
        return p.Tonic + octave * 12 + Major[((scaleIndex % 7) + 7) % 7];
    }

    /// <summary>The triad on a scale degree, as midi notes from the root up.</summary>
    private static int[] ChordNotes(Piece p, int degree) => [Degree(p, degree), Degree(p, degree + 2), Degree(p, degree + 4)];

    /// <summary>Notes as (start seconds, length seconds, midi). Melody lives an octave above the tonic.</summary>
    private static List<(double, double, int)> Compose(Piece p, Noise rng)
    {
        double eighth = 30.0 / p.Bpm;
        int bars = p.Chords.Length;
        // Lengths are in eighths and each pattern must add up to 8, or the bar's notes would leave
        // a hole or run into the next bar.
        int[][] rhythms = p.Style == MusicStyle.Dance
            ? [[1, 1, 2, 1, 1, 2], [2, 1, 1, 2, 2], [1, 1, 1, 1, 2, 2], [3, 1, 2, 2]]
            : [[2, 1, 1, 2, 2], [3, 1, 2, 2], [2, 2, 4], [1, 1, 2, 2, 2], [4, 2, 2], [2, 2, 2, 2]];
        // the theme: bar patterns for the first phrase, reused later
        int phrase = Math.Min(4, bars / 2);
        var themeRhythm = new int[phrase];
        // Uniform can return exactly 1, which would index one past the end; the modulo wraps that
        // to 0.
        for (int i = 0; i < phrase; i++) themeRhythm[i] = (int)(rng.Uniform() * rhythms.Length) % rhythms.Length;
        var notes = new List<(double, double, int)>();
        int current = 7 + 2; // scale index: the third above the upper tonic
        var themePitches = new List<int>[phrase];
        for (int b = 0; b < bars; b++)
        {
            bool last = b == bars - 1;
            int section = b / phrase;                      // 0 theme, 1 answer, 2 contrast, 3 theme
            int inPhrase = b % phrase;
            // With 16 bars this repeats the theme in bars 4, 5 and 12 to 14, counted from zero;
            // with 8 bars, in bars 4 to 6.
            bool reuse = (section == 1 && inPhrase < phrase / 2) || (section == 3 && !last) || (section == 1 && bars <= 8 && inPhrase < phrase - 1);
            // A repeated bar needs the theme's rhythm as well, since its stored pitches are
            // matched to notes by position. Only a fresh bar draws a random number here.
            int[] rhythm = last ? [6, 2] : reuse || section == 0 ? rhythms[themeRhythm[inPhrase]] : rhythms[(int)(rng.Uniform() * rhythms.Length) % rhythms.Length];
            int root = p.Chords[b];
            int[] chordTones = [root, root + 2, root + 4];
            int pos = 0;
            var pitches = new List<int>();
            for (int n = 0; n < rhythm.Length; n++)
            {
                int length = rhythm[n];
                int pitch;
                if (reuse && themePitches[inPhrase] is { } theme && n < theme.Count) pitch = theme[n];
                else if (last) pitch = n == 0 ? 7 : -100;                  // end on the tonic, then rest
                else if (pos % 4 == 0) pitch = NearestChordTone(current, chordTones, rng);
                else
                {
                    // Seven times in ten the tune moves one scale step, otherwise two, up or down
                    // equally often. The clamp keeps it in the same range, 4 to 13, that
                    // NearestChordTone allows.
                    int step = rng.Uniform() < 0.7 ? (rng.Uniform() < 0.5 ? 1 : -1) : (rng.Uniform() < 0.5 ? 2 : -2);
                    pitch = Math.Clamp(current + step, 4, 13);
                }
                pitches.Add(pitch);
                // The -100 marks a rest: it adds no note and leaves the current pitch alone, but
                // still takes up time.
                if (pitch > -100)
                {
                    current = pitch;
                    double len = last ? length * eighth * 0.8 : length * eighth;
                    notes.Add((b * eighth * 8 + pos * eighth, len, Degree(p, pitch) + (p.Style == MusicStyle.Dance ? 0 : 0)));
                }
                pos += length;
            }
            if (section == 0) themePitches[inPhrase] = pitches;
        }
        return notes;
    }

    /// <summary>
    /// Favours small leaps. From index 9 over the chord 0, 2, 4 the candidates are 4, 7, 9 and 11:
    /// 9 is taken 70% of the time, otherwise 7 or 11. The range spans ten indexes, more than an
    /// octave of seven, so each chord tone fits at least once.
    /// </summary>
    private static int NearestChordTone(int current, int[] chordTones, Noise rng)
    {
        var candidates = new List<int>();
        foreach (int tone in chordTones)
            for (int octave = -1; octave <= 2; octave++)
            {
                int s = tone + octave * 7;
                if (s >= 4 && s <= 13) candidates.Add(s);
            }
        candidates.Sort((a, b) => Math.Abs(a - current).CompareTo(Math.Abs(b - current)));
        return candidates[rng.Uniform() < 0.7 ? 0 : Math.Min(1, candidates.Count - 1)];
    }

    private static void Bassline(Track t, Piece p, int root, double at, double beat, bool last)
    {
        // Two octaves below the chord, or one where that would be under midi 34: 60 becomes 36,
        // but 57 becomes 45 instead of 33.
        float r = MidiToHz(root - 24 + (root - 24 < 34 ? 12 : 0));
        if (p.Style == MusicStyle.Dance)
        {
            // Plays eighths 0, 1, 3, 5 and 7: the root on the downbeat, then its octave on the
            // offbeats. The last bar stops after 5, leaving the fourth beat empty.
            for (int i = 0; i < (last ? 6 : 8); i++)
                if (i % 2 == 1 || i == 0) t.Add(at + i * beat / 2, Bass(i == 0 ? r : r * 2, beat * 0.45), 0.5f);
            return;
        }
        t.Add(at, Bass(r, beat * 1.4), 0.55f);
        if (last) { t.Add(at + beat * 2, Bass(r, beat * 1.2), 0.45f); return; }
        t.Add(at + beat * 1.5, Bass(r * 1.5f, beat * 0.45), 0.4f);
        t.Add(at + beat * 2, Bass(r, beat * 0.9), 0.5f);
        t.Add(at + beat * 3, Bass(r * (p.Style == MusicStyle.Harbour ? 1.335f : 2f), beat * 0.9), 0.4f);
    }

    private static void Chords(Track t, Piece p, int[] chord, double at, double beat, bool last, uint seed)
    {
        // voiced around middle C: each chord tone moved into 55..70
        var voicing = chord.Select(n => { while (n < 55) n += 12; while (n > 70) n -= 12; return n; }).OrderBy(n => n).ToArray();
        // The cases below rely on the voicing being sorted, because strums and arpeggios go by
        // position. In C, the V chord 67, 71, 74 folds to 59, 62, 67.
        switch (p.Style)
        {
            case MusicStyle.Seaside:
            {
                // ukulele strum: down, down-up, up-down-up
                (double Pos, bool Down)[] strums = last ? [(0, true), (2, true)] : [(0, true), (2, true), (3, false), (5, false), (6, true), (7, false)];
                foreach (var (pos, down) in strums)
                {
                    var order = down ? voicing : voicing.Reverse().ToArray();
                    // Strings sound 12 ms apart, low to high on a down stroke and reversed on an
                    // up stroke, which is also duller and quieter.
                    for (int s = 0; s < order.Length; s++)
                        t.Add(at + pos * beat / 2 + s * 0.012, Pluck(MidiToHz(order[s]), beat * 1.2, down ? 0.5f : 0.3f, seed * 7 + (uint)s), down ? 0.16f : 0.1f);
                }
                break;
            }
            case MusicStyle.Harbour:
            {
                // picked arpeggio over a soft pad
                int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
                // Every third note of four is the top chord tone raised an octave. The last bar
                // plays only its first two beats.
                for (int i = 0; i < (last ? 4 : 8); i++)
                    t.Add(at + i * beat / 2, Pluck(MidiToHz(voicing[pattern[i]] + (i % 4 == 2 ? 12 : 0)), beat, 0.45f, seed * 11 + (uint)i), 0.16f);
                foreach (int n in voicing) t.Add(at, Pad(MidiToHz(n), last ? beat * 3 : beat * 4), 0.05f);
                break;
            }
            default:
            {
                // offbeat stabs
                for (int i = 0; i < (last ? 3 : 4); i++)
                    foreach (int n in voicing) t.Add(at + i * beat + beat / 2, Pluck(MidiToHz(n + 12), beat * 0.4, 0.6f, seed * 13 + (uint)n), 0.08f);
                break;
            }
        }
    }

    private static void Drums(Track t, Piece p, double at, double beat, bool last, uint seed)
    {
        int beats = last ? 3 : 4;
        for (int i = 0; i < beats; i++)
        {
            bool kick = p.Style == MusicStyle.Dance || i % 2 == 0;
            if (kick) t.Add(at + i * beat, Kick(0.8f), 0.7f);
            if (i % 2 == 1) t.Add(at + i * beat, Clap(seed + (uint)i, 0.6f), p.Style == MusicStyle.Harbour ? 0.18f : 0.25f);
        }
        if (p.Style == MusicStyle.Harbour && !last) t.Add(at + beat * 2.5, Kick(0.6f), 0.5f);
        int eighths = last ? 6 : 8;
        for (int i = 0; i < eighths; i++)
        {
            // Harbour delays its offbeats by 8% of a beat, 50 ms at 96 BPM, for a light swing.
            double swing = p.Style == MusicStyle.Harbour && i % 2 == 1 ? beat * 0.08 : 0;
            t.Add(at + i * beat / 2 + swing, Shaker(seed * 3 + (uint)i, i % 2 == 1 ? 1f : 0.55f), 0.22f);
        }
    }
}
