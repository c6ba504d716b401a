/*
 * Builds short game sounds in code and hands them out by name, as functions that synthesise the
 * sound when called. A recipe creates a Track of fixed length, adds instrument or filtered sounds
 * at start times in seconds, and passes the track to Done, which finishes and levels it. Render
 * turns a function of time into samples, and Noises supplies such a function from a seed.
 * Interface holds the toolkit's sounds in the same form; its click simply runs the ui_click
 * recipe, so a change there alters both.
 */
using static Tarrowin.AssetGen.Audio.Instruments;
using static Tarrowin.AssetGen.Audio.Synth;

namespace Tarrowin.AssetGen.Audio;

/// <summary>A made sound: its samples, whether it loops, and the peak level it is normalised to.</summary>
internal sealed record MadeSound(float[] Samples, bool Loop, double PeakDb);

/// <summary>
/// The short sounds by their Audio table name. Loops (and the work sounds, which restart as soon as
/// they end) are built on circular tracks so they repeat without a seam.
/// </summary>
internal static class EffectRecipes
{
    /// <summary>
    /// Takes MIDI note numbers, where 12 steps make an octave: 84 and 96 are the same note an
    /// octave apart.
    /// </summary>
    private static float Note(double midi) => MidiToHz(midi);

    /// <summary>
    /// The common last step of the recipes. It works on the track's own sample array and returns
    /// that same array, so a track should not be added to afterwards.
    /// </summary>
    private static MadeSound Done(Track t, double peakDb = -3, double reverb = 0)
    {
        // Reverb comes before the fades and the levelling, so its tail is faded and counted in the
        // peak too. The looping recipes leave it at 0.
        if (reverb > 0) t.Reverb((float)reverb, 0.7f);
        var x = t.Data;
        // Loops skip this: fading their ends would leave a dip in the sound at every repeat.
        if (!t.Loop)
        {
            RemoveDc(x);
            FadeEnds(x);
        }
        // Must stay last, since any later change would move the peak. It also means the gains in a
        // recipe only set the balance between its layers: doubling all of them gives the same
        // result. A peak of -6 dB is about half of full scale.
        Normalize(x, peakDb);
        return new MadeSound(x, t.Loop, peakDb);
    }

    /// <summary>
    /// Each call to an entry builds a new track and starts its noise and phase from the beginning,
    /// so calls share no state. Entries are set through the indexer, so a repeated name silently
    /// replaces the earlier recipe instead of failing.
    /// </summary>
    public static readonly Dictionary<string, Func<MadeSound>> All = new()
    {
        ["ui_click"] = () =>
        {
            var t = new Track(0.08, false);
            t.Add(0, Glide(0.04, 1700, 1100, 0.001, 0.03), 0.6f);
            t.Add(0, Thump(0.05, 700, 400, 0.012), 0.5f);
            return Done(t, -6);
        },
        ["ui_drag"] = () =>
        {
            var t = new Track(0.16, false);
            t.Add(0, Whoosh(0.14, 900, 2600, 3, 0.3), 1f);
            t.Add(0.01, Tick(2600, 0.01), 0.3f);
            return Done(t, -9);
        },
        ["coin_burst"] = () =>
        {
            var t = new Track(1.0, false);
            var rng = new Noise(41);
            double[] pentatonic = [84, 86, 88, 91, 93, 96];
            // Starts are 40 ms apart plus up to 30 ms of jitter, so the last coin begins by 0.43
            // s. Each turn draws start, pitch and level in that order from one generator, so
            // adding a draw changes every coin after it. The remainder keeps the index valid even
            // if a draw came out as 1.
            for (int i = 0; i < 11; i++)
                t.Add(i * 0.04 + rng.Uniform() * 0.03, Coin(Note(pentatonic[(int)(rng.Uniform() * pentatonic.Length) % pentatonic.Length]), 0.045), 0.5f + (float)rng.Uniform() * 0.5f);
            return Done(t, -3, 0.12);
        },
        ["pay_fill"] = () =>
        {
            // loops while a pay spot fills: a soft rising four-note tick, 0.48 s per turn; every note
            // has died away before the turn ends, so the loop starts and ends in silence
            var t = new Track(0.48, true);
            double[] notes = [88, 91, 93, 96];
            // Each note is given just the time left in the turn: starts 0, 0.12, 0.24 and 0.36 get
            // lengths 0.48, 0.36, 0.24 and 0.12, so none runs past the end.
            for (int i = 0; i < 4; i++) t.Add(i * 0.12, Bell(Note(notes[i]), 0.48 - i * 0.12, 3.5f, 1.2f, 0.05), 0.6f);
            return Done(t, -7);
        },
        ["building_levelup"] = () =>
        {
            var t = new Track(1.4, false);
            double[] arp = [72, 76, 79, 84];
            for (int i = 0; i < arp.Length; i++) t.Add(i * 0.08, Bell(Note(arp[i]), 0.9, 3.5f, 1.8f, 0.35), 0.7f);
            // The chord enters at 0.32, exactly one 0.08 step after the last note of the run, so
            // it lands on the beat. It ends at 1.32, inside the 1.4 s track.
            foreach (var n in new double[] { 60, 64, 67 }) t.Add(0.32, Pad(Note(n), 1.0), 0.25f);
            t.Add(0.36, Bell(Note(96), 0.8, 3.5f, 1.2f, 0.3), 0.3f);
            return Done(t, -3, 0.2);
        },
        ["role_levelup"] = () =>
        {
            var t = new Track(1.3, false);
            t.Add(0, Glide(0.35, 300, 900, 0.02, 0.08, Triangle), 0.25f);
            double[] arp = [67, 71, 74, 79];
            for (int i = 0; i < arp.Length; i++) t.Add(i * 0.07, Marimba(Note(arp[i]), 0.4), 0.7f);
            foreach (var n in new double[] { 79, 83, 86 }) t.Add(0.32, Bell(Note(n), 0.9, 3.5f, 1.5f, 0.35), 0.35f);
            return Done(t, -3, 0.2);
        },
        ["skin_change"] = () =>
        {
            var t = new Track(0.8, false);
            t.Add(0, Whoosh(0.45, 400, 3200, 8, 0.6), 0.8f);
            var rng = new Noise(8);
            // The cast rounds down, so pitches fall on whole semitones from 88 to 95.
            for (int i = 0; i < 6; i++) t.Add(0.25 + i * 0.06, Bell(Note(88 + (int)(rng.Uniform() * 8)), 0.35, 3.5f, 1f, 0.08), 0.35f);
            return Done(t, -4, 0.15);
        },
        ["item_take"] = () =>
        {
            var t = new Track(0.12, false);
            // The pitch rises here and falls in item_put, which makes the two easy to tell apart.
            t.Add(0, Glide(0.1, 480, 980, 0.004, 0.05), 0.8f);
            return Done(t, -6);
        },
        ["item_put"] = () =>
        {
            var t = new Track(0.14, false);
            t.Add(0, Glide(0.11, 760, 380, 0.003, 0.05), 0.7f);
            t.Add(0.02, Thump(0.1, 220, 120, 0.03), 0.5f);
            return Done(t, -6);
        },
        ["item_trash"] = () =>
        {
            var t = new Track(0.4, false);
            t.Add(0, Thump(0.3, 220, 80, 0.07), 0.8f);
            // The whoosh falls from 900 to 500, and the two ticks after it get lower and quieter,
            // so the sound seems to settle.
            t.Add(0.02, Whoosh(0.2, 900, 500, 11, 0.1, 2), 0.6f);
            t.Add(0.08, Tick(1400, 0.02), 0.2f);
            t.Add(0.15, Tick(1100, 0.02), 0.15f);
            return Done(t, -5);
        },
        ["cook_sizzle"] = () =>
        {
            var t = new Track(1.2, true);
            var noise = new Noise(12);
            // Sized from the track itself, so the hiss fills exactly one turn of the loop.
            var hiss = new float[t.Data.Length];
            for (int i = 0; i < hiss.Length; i++) hiss[i] = noise.Next();
            // The two filters together leave roughly the band from 2500 to 9000 Hz.
            hiss = HighPass(LowPass(hiss, _ => 9000), 2500);
            t.Add(0, hiss, 0.35f);
            // Scatters 70 crackles of 10 ms over the whole turn. One that starts in the last 10 ms
            // passes the end and relies on the circular track to carry it round. Crackles continue
            // the generator used for the hiss, so a change to the hiss length changes them too.
            for (int i = 0; i < 70; i++)
                t.Add(noise.Uniform() * 1.2, Scale(HighPass(Render(0.01, _ => noise.Next()), 3000), (float)(0.3 + noise.Uniform() * 0.7)), 0.9f);
            return Done(t, -8);
        },
        ["drink_shake"] = () =>
        {
            var t = new Track(1.0, true);
            var rng = new Noise(13);
            // Eight steps of 0.125 s fill the 1 s turn exactly. Even steps are strong and odd ones
            // weak, so the weak last step leads into the strong first one; an odd number of steps
            // would put two strong ones together at the join.
            for (int i = 0; i < 8; i++)
            {
                t.Add(i * 0.125, Shaker((uint)(20 + i), i % 2 == 0 ? 1f : 0.6f), 1f);
                t.Add(i * 0.125 + 0.01, Tick(2400 + (float)rng.Uniform() * 1200, 0.015), 0.25f);
            }
            return Done(t, -6);
        },
        ["knife_cut"] = () =>
        {
            var t = new Track(0.3, false);
            // Filters take their frequency as a function; one that ignores its argument holds it
            // still, here at 2600.
            t.Add(0, BandPass(Render(0.05, Noises(14)), _ => 2600, 1.2), 0.8f);
            t.Add(0.005, Thump(0.2, 260, 140, 0.04), 0.7f);
            return Done(t, -5);
        },
        ["clean_wipe"] = () =>
        {
            var t = new Track(0.7, true);
            // The first stroke rises and ends at 0.33, the second falls from 0.4 to 0.65. With the
            // 0.05 lead-in, that leaves 0.1 s of quiet around the join of the loop.
            t.Add(0.05, Whoosh(0.28, 1400, 2600, 15, 0.5, 1.5), 0.7f);
            t.Add(0.4, Whoosh(0.25, 2400, 1300, 16, 0.5, 1.5), 0.6f);
            t.Add(0.12, Scale(Glide(0.12, 1500, 1900, 0.02, 0.04, Triangle), 1f), 0.12f);
            return Done(t, -7);
        },
        ["clean_done"] = () =>
        {
            var t = new Track(0.8, false);
            t.Add(0, Bell(Note(88), 0.6, 3.5f, 1.4f, 0.2), 0.6f);
            t.Add(0.09, Bell(Note(95), 0.6, 3.5f, 1.2f, 0.2), 0.5f);
            t.Add(0.18, Tick(5200, 0.03), 0.2f);
            return Done(t, -4, 0.15);
        },
        ["checkout"] = () =>
        {
            var t = new Track(0.9, false);
            t.Add(0, Thump(0.08, 500, 260, 0.02), 0.5f);
            t.Add(0, BandPass(Render(0.03, Noises(17)), _ => 3000, 1), 0.4f);
            t.Add(0.09, Bell(Note(88), 0.75, 2.0f, 1.6f, 0.3), 0.6f);
            t.Add(0.09, Bell(Note(92), 0.75, 2.0f, 1.6f, 0.3), 0.45f);
            // Four ticks climb by 300 each, from 3000 to 3900, while the two bells ring.
            for (int i = 0; i < 4; i++) t.Add(0.15 + i * 0.05, Tick(3000 + i * 300, 0.02), 0.2f);
            return Done(t, -4, 0.12);
        },
        ["coin_text"] = () =>
        {
            var t = new Track(0.2, false);
            t.Add(0, Coin(Note(91), 0.035), 0.6f);
            return Done(t, -10);
        },
        ["ore_furnace"] = () =>
        {
            var t = new Track(0.45, false);
            t.Add(0, Whoosh(0.3, 300, 1400, 20, 0.7, 0.9), 0.8f);
            t.Add(0.26, LowPass(Render(0.18, t2 => Noises(21)(t2) * Perc(t2, 0.005, 0.05)), _ => 900), 0.9f);
            // Lands just before the whoosh ends at 0.3, so the two join without a gap.
            t.Add(0.27, Thump(0.15, 160, 70, 0.04), 0.5f);
            return Done(t, -6);
        },
        ["weapon_change"] = () =>
        {
            var t = new Track(0.7, false);
            t.Add(0, Whoosh(0.25, 2500, 6500, 22, 0.6, 2), 0.5f);
            // These pitches are given in hertz, not as notes; the second bell is about 1.5 times
            // the first and shares its start, so they are heard as one strike.
            t.Add(0.15, Bell(1250, 0.5, 2.76f, 2.2f, 0.18), 0.55f);
            t.Add(0.15, Bell(1870, 0.5, 2.76f, 1.5f, 0.14), 0.3f);
            return Done(t, -4, 0.15);
        },
        ["net_swing"] = () =>
        {
            var t = new Track(0.36, false);
            t.Add(0, Whoosh(0.34, 500, 1800, 27, 0.45, 1.4), 1f);
            return Done(t, -6);
        },
        ["insecticide_spray"] = () =>
        {
            var t = new Track(0.75, false);
            t.Add(0, Thump(0.05, 900, 500, 0.01), 0.4f);
            var hiss = HighPass(Render(0.65, Noises(28)), 3500);
            // Shapes the hiss over its own 0.65 s, so the length given to Gate must match the one
            // given to Render. It then starts at 0.04 and ends at 0.69, inside the 0.75 s track.
            for (int i = 0; i < hiss.Length; i++) hiss[i] *= Gate(i / (double)Rate, 0.65, 0.04, 0.2);
            t.Add(0.04, LowPass(hiss, _ => 9000), 0.6f);
            return Done(t, -7);
        },
        ["sonic_wave"] = () =>
        {
            var t = new Track(1.0, false);
            var sweep = Glide(0.7, 260, 820, 0.03, 0.2, Triangle);
            // Makes the loudness throb 11 times a second, with a gain between 0.2 and 1.
            for (int i = 0; i < sweep.Length; i++) sweep[i] *= 0.6f + 0.4f * Sine(i / (double)Rate * 11);
            t.Add(0, LowPass(sweep, _ => 2500), 0.7f);
            // Works on what is already in the track, so it has to follow the Add.
            t.Echo(0.11, 0.35f, 0.5f);
            return Done(t, -4);
        },
        ["mix_blend"] = () =>
        {
            // 1.2 s holds whole cycles of the motor (140 Hz) and of its wobble (2.5 Hz): a seamless loop
            var t = new Track(1.2, true);
            double phase = 0;
            var motor = Render(1.2, s =>
            {
                // Adds up the phase sample by sample because the pitch wobbles by 3%, between
                // about 136 and 144 Hz; multiplying time by the current pitch would give the wrong
                // pitch. Over 1.2 s this makes 168 motor cycles and 3 wobbles, whose ups and downs
                // cancel. A new length must keep both counts whole.
                phase += 140 * (1 + 0.03 * Math.Sin(s * 2 * Math.PI * 2.5)) / Rate;
                return SoftSaw(phase);
            });
            t.Add(0, LowPass(motor, _ => 1100), 0.5f);
            t.Add(0, BandPass(Render(1.2, Noises(31)), _ => 900, 1.2), 0.3f);
            return Done(t, -8);
        },
        ["firework_launch"] = () =>
        {
            var t = new Track(1.5, false);
            t.Add(0, Glide(0.6, 700, 2100, 0.05, 0.05), 0.25f);
            t.Add(0, HighPass(Render(0.6, s => Noises(32)(s) * Hump(s, 0.6, 0.8)), 3000), 0.25f);
            // The bang waits until the 0.6 s rise is over.
            t.Add(0.62, Thump(0.4, 160, 55, 0.12), 0.9f);
            t.Add(0.62, LowPass(Render(0.3, s => Noises(33)(s) * Perc(s, 0.003, 0.08)), _ => 2200), 0.7f);
            var rng = new Noise(34);
            // Crackles start between 0.7 and 1.35, after the bang and early enough to finish
            // inside the 1.5 s track.
            for (int i = 0; i < 14; i++) t.Add(0.7 + rng.Uniform() * 0.65, Tick(2000 + (float)rng.Uniform() * 3000, 0.01), 0.25f);
            return Done(t, -3, 0.25);
        },
        ["ingot_take"] = () =>
        {
            var t = new Track(0.35, false);
            t.Add(0, Bell(2100, 0.3, 2.4f, 1.5f, 0.08), 0.6f);
            t.Add(0.04, Bell(2650, 0.25, 2.4f, 1.2f, 0.06), 0.35f);
            return Done(t, -6);
        },
        ["staff_hired"] = () =>
        {
            var t = new Track(0.9, false);
            t.Add(0, Marimba(Note(79), 0.25), 0.6f);
            foreach (var n in new double[] { 84, 88, 91 }) t.Add(0.14, Bell(Note(n), 0.7, 3.5f, 1.4f, 0.3), 0.4f);
            return Done(t, -4, 0.15);
        },
        ["pay_coins"] = () =>
        {
            var t = new Track(0.5, true);
            double[] notes = [88, 91, 86, 93];
            // The third argument shortens each coin to the time left: 0.5, 0.375, 0.25 and 0.125
            // s, so all of them stop at the end of the turn.
            for (int i = 0; i < 4; i++) t.Add(i * 0.125, Coin(Note(notes[i]), 0.04, 0.5 - i * 0.125), 0.55f);
            return Done(t, -7);
        },
        ["theft_alarm"] = () =>
        {
            var t = new Track(1.0, false);
            // Start and end pitch are equal, so each tone is steady, alternating 880 and 660.
            // Tones of 0.2 s on a 0.24 s step leave short gaps that keep them separate.
            for (int i = 0; i < 4; i++)
                t.Add(i * 0.24, LowPass(Glide(0.2, i % 2 == 0 ? 880 : 660, i % 2 == 0 ? 880 : 660, 0.01, 0.04, Triangle), _ => 3000), 0.6f);
            return Done(t, -5);
        },
        ["cash_collect"] = () =>
        {
            var t = new Track(0.4, true);
            double[] notes = [91, 93, 96, 93];
            // Four steps of 0.1 s fill the 0.4 s turn, and each coin's length is cut to end with
            // it; a change to the step or the track length needs the other numbers changed too.
            for (int i = 0; i < 4; i++) t.Add(i * 0.1, Coin(Note(notes[i]), 0.035, 0.4 - i * 0.1), 0.5f);
            return Done(t, -7);
        },
        ["dance_perfect"] = () =>
        {
            var t = new Track(0.9, false);
            double[] arp = [84, 88, 91, 96];
            for (int i = 0; i < arp.Length; i++) t.Add(i * 0.05, Bell(Note(arp[i]), 0.6, 3.5f, 1.6f, 0.25), 0.55f);
            t.Add(0.2, Whoosh(0.4, 3000, 7000, 44, 0.3, 2), 0.2f);
            return Done(t, -3, 0.2);
        },
        ["dance_good"] = () =>
        {
            var t = new Track(0.5, false);
            t.Add(0, Marimba(Note(76), 0.3), 0.6f);
            t.Add(0.08, Marimba(Note(81), 0.35), 0.6f);
            return Done(t, -4, 0.1);
        },
        ["dance_fault"] = () =>
        {
            var t = new Track(0.6, false);
            // Falls exactly one octave, from 392 to 196.
            var bwomp = Glide(0.5, 392, 196, 0.01, 0.15, Triangle);
            // The gain swings between 0.6 and 1, seven times a second, a milder throb than in
            // sonic_wave.
            for (int i = 0; i < bwomp.Length; i++) bwomp[i] *= 0.8f + 0.2f * Sine(i / (double)Rate * 7);
            t.Add(0, LowPass(bwomp, _ => 1200), 0.8f);
            return Done(t, -5);
        },
        ["thief_caught"] = () =>
        {
            var t = new Track(1.2, false);
            double[] notes = [67, 72, 76];
            // Notes of 0.08 s on a 0.1 s step stay detached; the long chord, kick and bell then
            // all enter at 0.3, the next step.
            for (int i = 0; i < notes.Length; i++) t.Add(i * 0.1, Lead(Note(notes[i]), 0.08, 0, SoftSaw), 0.45f);
            foreach (var n in new double[] { 72, 76, 79 }) t.Add(0.3, Lead(Note(n), 0.5, 0.005f, SoftSaw), 0.3f);
            t.Add(0.3, Kick(0.8f), 1f);
            t.Add(0.3, Bell(Note(91), 0.7, 3.5f, 1.2f, 0.3), 0.25f);
            return Done(t, -3, 0.2);
        },
        ["wave_cleared"] = () =>
        {
            var t = new Track(1.1, false);
            double[] notes = [79, 81, 84, 86, 88, 91];
            for (int i = 0; i < notes.Length; i++) t.Add(i * 0.07, Bell(Note(notes[i]), 0.6, 3.5f, 1.3f, 0.22), 0.45f);
            return Done(t, -4, 0.2);
        },
        ["wheel_spin"] = () =>
        {
            var t = new Track(0.48, true);
            // Six clicks 0.08 s apart fill 0.48 s exactly, so the gap across the join equals the
            // others and the wheel keeps an even pace.
            for (int i = 0; i < 6; i++)
            {
                t.Add(i * 0.08, Tick(1700, 0.008), 0.6f);
                t.Add(i * 0.08, Thump(0.04, 700, 450, 0.008), 0.35f);
            }
            return Done(t, -8);
        },
        ["building_unlock"] = () =>
        {
            var t = new Track(1.5, false);
            t.Add(0, Whoosh(0.5, 300, 2400, 50, 0.8), 0.6f);
            double[] arp = [72, 76, 79, 83, 84];
            for (int i = 0; i < arp.Length; i++) t.Add(0.4 + i * 0.06, Bell(Note(arp[i]), 0.9, 3.5f, 1.5f, 0.35), 0.45f);
            // The pad enters under the run while the whoosh is ending, and stops at 1.4, before
            // the track does.
            foreach (var n in new double[] { 60, 64, 67, 71 }) t.Add(0.45, Pad(Note(n), 0.95), 0.2f);
            return Done(t, -3, 0.25);
        },
        ["wonder_built"] = () =>
        {
            var t = new Track(1.8, false);
            t.Add(0, Thump(0.6, 110, 55, 0.2), 0.8f);
            double[] fanfare = [60, 64, 67];
            // Raised by an octave, the run plays 72, 76 and 79. The chord at 0.36, one step later,
            // holds the same notes and adds 84 on top.
            for (int i = 0; i < fanfare.Length; i++) t.Add(i * 0.12, Lead(Note(fanfare[i] + 12), 0.1, 0, SoftSaw), 0.35f);
            foreach (var n in new double[] { 72, 76, 79, 84 }) t.Add(0.36, Lead(Note(n), 0.9, 0.005f, SoftSaw), 0.22f);
            t.Add(0.36, Thump(0.6, 110, 55, 0.2), 0.7f);
            // Steps up in whole tones from 91 to 99 over the held chord.
            for (int i = 0; i < 5; i++) t.Add(0.4 + i * 0.08, Bell(Note(91 + i * 2), 0.6, 3.5f, 1.2f, 0.25), 0.2f);
            return Done(t, -3, 0.3);
        },
        ["clone_reveal"] = () =>
        {
            var t = new Track(1.2, false);
            t.Add(0, Scale(Pad(Note(60), 1.0), 1f), 0.25f);
            t.Add(0, Glide(0.9, 400, 1600, 0.1, 0.3, Triangle), 0.12f);
            // Steps of 5 wrapped at 12 give offsets 0, 5, 10, 3, 8, 1, 6, 11, 4, 9: a scattered
            // order without random numbers, in which none of the ten pitches repeats.
            for (int i = 0; i < 10; i++) t.Add(i * 0.08, Bell(Note(84 + (i * 5) % 12), 0.4, 3.5f, 1f, 0.12), 0.25f);
            return Done(t, -4, 0.3);
        },
        ["clone_open"] = () =>
        {
            var t = new Track(1.0, false);
            t.Add(0, LowPass(Glide(0.5, 90, 220, 0.05, 0.1, SoftSaw), _ => 900), 0.5f);
            // Falls exactly where the 0.5 s rising glide stops, like a lid reaching its end, with
            // the bell just after.
            t.Add(0.5, Thump(0.15, 300, 140, 0.04), 0.6f);
            t.Add(0.55, Bell(Note(88), 0.45, 3.5f, 1.4f, 0.2), 0.5f);
            return Done(t, -4, 0.15);
        },
        ["transfer"] = () =>
        {
            var t = new Track(0.95, false);
            var sweep = Glide(0.7, 220, 1500, 0.05, 0.2);
            // The gain moves between 0.5 and 1, 18 times a second, so the sweep flutters but never
            // drops out.
            for (int i = 0; i < sweep.Length; i++) sweep[i] *= 0.75f + 0.25f * Sine(i / (double)Rate * 18);
            t.Add(0, sweep, 0.4f);
            t.Add(0, Whoosh(0.7, 500, 4000, 54, 0.6), 0.4f);
            t.Add(0.6, Bell(Note(96), 0.3, 3.5f, 1f, 0.1), 0.25f);
            return Done(t, -4, 0.2);
        },
        ["swing"] = () =>
        {
            var t = new Track(0.3, false);
            t.Add(0, Whoosh(0.28, 400, 1500, 70, 0.45, 1.3), 1f);
            return Done(t, -6);
        },
        ["stone_hit"] = () =>
        {
            var t = new Track(0.35, false);
            t.Add(0, BandPass(Render(0.08, s => Noises(71)(s) * Perc(s, 0.001, 0.025)), _ => 1900, 1), 0.9f);
            t.Add(0, Thump(0.25, 170, 80, 0.05), 0.7f);
            var rng = new Noise(72);
            // Five ticks start within 0.03 to 0.18 s, so they follow the impact instead of
            // blurring it.
            for (int i = 0; i < 5; i++) t.Add(0.03 + rng.Uniform() * 0.15, Tick(1500 + (float)rng.Uniform() * 1500, 0.006), 0.2f);
            return Done(t, -4);
        },
        ["drill"] = () =>
        {
            var t = new Track(0.9, false);
            double phase = 0;
            var motor = Render(0.9, s =>
            {
                // The motor spins up from 210 to 240 Hz in the first 0.15 s (225 at 0.075 s) and
                // then holds, with a 2% wobble nine times a second. The phase is summed because
                // the pitch keeps changing.
                phase += (210 + 30 * Math.Min(1, s / 0.15)) * (1 + 0.02 * Math.Sin(s * 2 * Math.PI * 9)) / Rate;
                return SoftSaw(phase) * Gate(s, 0.9, 0.05, 0.15);
            });
            t.Add(0, LowPass(motor, _ => 1800), 0.5f);
            t.Add(0, Scale(BandPass(Render(0.9, s => Noises(73)(s) * Gate(s, 0.9, 0.05, 0.15)), _ => 3200, 1.5), 1f), 0.35f);
            return Done(t, -6);
        },
        ["hammer_slam"] = () =>
        {
            var t = new Track(0.6, false);
            t.Add(0, Thump(0.5, 130, 45, 0.16), 1f);
            t.Add(0, LowPass(Render(0.3, s => Noises(74)(s) * Perc(s, 0.002, 0.07)), _ => 1500), 0.7f);
            return Done(t, -3);
        },
        ["blade_sweep"] = () =>
        {
            var t = new Track(0.55, false);
            t.Add(0, Whoosh(0.4, 600, 3000, 75, 0.5, 1.5), 0.9f);
            t.Add(0.12, Bell(1500, 0.4, 2.76f, 1.2f, 0.12), 0.2f);
            return Done(t, -5, 0.1);
        },
    };

    /// <summary>
    /// The generator lives in the returned function, so each call of that function moves the
    /// sequence on and its time argument is ignored. Every call to Noises starts a new generator
    /// from the seed.
    /// </summary>
    private static Func<double, float> Noises(uint seed)
    {
        var noise = new Noise(seed);
        return _ => noise.Next();
    }

    /// <summary>
    /// Calls f once per sample in rising time from 0. Callers such as the motor in mix_blend rely
    /// on this, since they advance a phase on each call.
    /// </summary>
    private static float[] Render(double seconds, Func<double, float> f)
    {
        var x = new float[Samples(seconds)];
        // The cast keeps the division in floating point, so the time does not get rounded to whole
        // seconds.
        for (int i = 0; i < x.Length; i++) x[i] = f(i / (double)Rate);
        return x;
    }

    /// <summary>The little sounds of the UI toolkit (WAV under UI/UISounds).</summary>
    public static readonly Dictionary<string, Func<MadeSound>> Interface = new()
    {
        ["click"] = () => All["ui_click"](),
        ["tap"] = () =>
        {
            var t = new Track(0.07, false);
            t.Add(0, Marimba(Note(84), 0.06), 0.7f);
            return Done(t, -8);
        },
        ["back"] = () =>
        {
            var t = new Track(0.12, false);
            t.Add(0, Glide(0.1, 1200, 700, 0.002, 0.05), 0.6f);
            return Done(t, -8);
        },
        ["toggle"] = () =>
        {
            var t = new Track(0.12, false);
            t.Add(0, Tick(2200, 0.01), 0.5f);
            // The second tick comes 45 ms later and is higher, so the pair is heard as two
            // separate steps upwards.
            t.Add(0.045, Tick(2900, 0.012), 0.5f);
            return Done(t, -8);
        },
    };
}
