using Vantric.Shell;

namespace Vantric.SoundForge;

/// <summary>
/// The sound effects. Everything sits in C major so effects that overlap the music (or each
/// other: a win plays two at once, a placement a click and a marimba note) never clash.
/// </summary>
public static class EffectClips
{
    private const int RATE = Forge.EFFECT_RATE;

    /// <summary>
    /// The placement notes, C major pentatonic from C4 up to E6: any run of them sounds like a
    /// tune, and the thirteenth is the highest.
    /// </summary>
    public static IReadOnlyList<int> PlacementNotes { get; } = [60, 62, 64, 67, 69, 72, 74, 76, 79, 81, 84, 86, 88];

    public static IReadOnlyList<ClipRecipe> Recipes { get; } =
    [
        new(AudioClips.UI_FORWARD, RATE, _ => TwoNoteBlip(76, 81)),
        new(AudioClips.UI_BACK, RATE, _ => TwoNoteBlip(79, 74)),
        new(AudioClips.LEVEL_START, RATE, _ => LevelStart()),
        new(AudioClips.LEVEL_WIN, RATE, _ => Win()),
        new(AudioClips.DROP_CLICK, RATE, DropClick),
        new(AudioClips.PACK_COMPLETE, RATE, PackComplete),
        new(AudioClips.GLEAM, RATE, Gleam),
        new(AudioClips.PICKUP, RATE, _ => Pickup()),
        new(AudioClips.SNAP_PREVIEW, RATE, SnapPreview),
        new(AudioClips.BLOCK_SHAKE, RATE, BlockShake),
        new(AudioClips.HINT_COUNT, RATE, _ => HintCount()),
        .. Enumerable.Range(1, AudioClips.PLACE_COUNT)
            .Select(n => new ClipRecipe(AudioClips.Place(n), RATE, rng => Placement(PlacementNotes[n - 1], rng))),
    ];

    private static double Hz(int midi) => DMath.NoteHz(midi);

    /// <summary>Forward rises, back falls: two quick round blips a fourth or fifth apart.</summary>
    private static Track TwoNoteBlip(int first, int second)
    {
        var t = new Track(RATE, 0.6);
        Voices.Blip(t, 0, Hz(first), 0.8, 0.04);
        Voices.Blip(t, 0.058, Hz(second), 1.0, 0.06);
        Reverb.Apply(t, 0.3, 0.2, 0.6);
        return t;
    }

    /// <summary>The board swells in: a low G, then a soft C–E bell dyad with a faint high G.</summary>
    private static Track LevelStart()
    {
        var t = new Track(RATE, 2.5);
        Voices.Bell(t, 0, Hz(67), 0.5, 0.5);
        Voices.Bell(t, 0.09, Hz(72), 0.7, 0.7);
        Voices.Bell(t, 0.09, Hz(76), 0.55, 0.7);
        Voices.Bell(t, 0.2, Hz(91), 0.12, 0.45);
        Reverb.Apply(t, 1.2, 0.45, 0.5);
        return t;
    }

    /// <summary>Celebration: a rising C major arpeggio of bells over a warm chord, ending in a sparkle.</summary>
    private static Track Win()
    {
        var t = new Track(RATE, 3.0);
        int[] arpeggio = [72, 76, 79, 84];
        for (int i = 0; i < arpeggio.Length; i++) Voices.Bell(t, i * 0.075, Hz(arpeggio[i]), 0.6 + 0.1 * i, 0.6);
        Voices.Bell(t, 0.33, Hz(88), 0.3, 0.5);
        Voices.Bell(t, 0.4, Hz(91), 0.22, 0.45);
        Voices.Pad(t, 0.18, 0.5, [60, 64, 67, 72], 0.16, 0.15, 0.9, new Prng(7));
        Reverb.Apply(t, 1.3, 0.5, 0.45);
        return t;
    }

    /// <summary>A small wooden knock: a damped body tone under a short band of noise.</summary>
    private static Track DropClick(Prng rng)
    {
        var t = new Track(RATE, 0.16);
        Voices.Strike(t, 0, 620, 0.55, [new Partial(1, 1, 0.022), new Partial(2.3, 0.4, 0.009)], attack: 0.0008, length: 0.12);
        Voices.Noise(t, 0, 0.9, 0.0004, 0.006, 0.05, Biquad.BandPass(RATE, 2400, 1.2), rng);
        Voices.Strike(t, 0.001, 1480, 0.25, [new Partial(1, 1, 0.012)], attack: 0.0008, length: 0.07);
        return t;
    }

    /// <summary>
    /// The big one: a rising triplet into a full bell chord over a swelling pad, then a quick
    /// pentatonic sparkle up to C7.
    /// </summary>
    private static Track PackComplete(Prng rng)
    {
        var t = new Track(RATE, 3.8);
        Voices.Bell(t, 0, Hz(67), 0.55, 0.35);
        Voices.Bell(t, 0.1, Hz(72), 0.6, 0.35);
        Voices.Bell(t, 0.2, Hz(76), 0.65, 0.35);
        foreach (int note in new[] { 72, 76, 79, 84 }) Voices.Bell(t, 0.32, Hz(note), 0.45, 1.0);
        Voices.Pluck(t, 0.32, Hz(48), 0.5, 0.9);
        Voices.Pad(t, 0.25, 1.1, [60, 64, 67, 72, 76], 0.17, 0.25, 1.2, rng);
        int[] sparkle = [84, 86, 88, 91, 93, 96];
        for (int i = 0; i < sparkle.Length; i++) Voices.Bell(t, 0.55 + i * 0.055, Hz(sparkle[i]), 0.16, 0.35);
        Reverb.Apply(t, 1.4, 0.6, 0.45);
        return t;
    }

    /// <summary>A glint: a soft airy swish with four faint high bells running upward.</summary>
    private static Track Gleam(Prng rng)
    {
        var t = new Track(RATE, 1.6);
        int swishN = t.Index(0.42);
        var band = Biquad.BandPass(RATE, 7000, 1.4);
        for (int i = 0; i < swishN; i++)
        {
            double f = (double)i / swishN;
            double shape = Voices.Rise(f * 2.5) * (1 - Voices.Rise((f - 0.3) / 0.7));
            t.Add(i, 0.2 * shape * band.Process(rng.NextSigned()));
        }
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) Voices.Bell(t, 0.04 + i * 0.06, Hz(notes[i]), 0.25 - 0.03 * i, 0.3);
        Reverb.Apply(t, 1.2, 0.45, 0.3);
        return t;
    }

    /// <summary>Lifting a piece: a short round "bloop" gliding up a fifth.</summary>
    private static Track Pickup()
    {
        var t = new Track(RATE, 0.25);
        Voices.Glide(t, 0, Hz(67), 7, 0.06, 1.0, 0.05, 0.2, [new Partial(1, 1, 1), new Partial(2, 0.12, 1)], attack: 0.003);
        return t;
    }

    /// <summary>The snap preview moves: the lightest tick of the set, since it repeats during a drag.</summary>
    private static Track SnapPreview(Prng rng)
    {
        var t = new Track(RATE, 0.1);
        Voices.Strike(t, 0, Hz(84), 0.8, [new Partial(1, 1, 0.016), new Partial(2.76, 0.2, 0.005)], attack: 0.001, length: 0.08);
        Voices.Noise(t, 0, 0.2, 0.0005, 0.003, 0.02, Biquad.HighPass(RATE, 3000), rng);
        return t;
    }

    /// <summary>
    /// Wrong board: a soft reedy buzz of two tones on B3 just out of tune with each other, 10 Hz
    /// apart so they beat in time with the board's four shake steps of 0.1 s, swelling at each
    /// step and dying away over them, over a dry wooden knock. Its body sits between 400 Hz and
    /// 2.5 kHz, where laptop and phone speakers play; the fundamentals are thinned out and heard
    /// through their overtones.
    /// </summary>
    private static Track BlockShake(Prng rng)
    {
        const double STEP = 0.1;
        var t = new Track(RATE, 0.6);
        var tone = new Track(RATE, 0.6);
        var reed = new Partial[8];
        for (int k = 1; k <= reed.Length; k++) reed[k - 1] = new Partial(k, k == 1 ? 0.5 : 1.0 / k, 0.5);
        Voices.Strike(tone, 0, Hz(59), 0.45, reed, attack: 0.004, length: 4.5 * STEP);
        Voices.Strike(tone, 0, Hz(59) + 1 / STEP, 0.45, reed, attack: 0.004, length: 4.5 * STEP);
        for (int i = 0; i < tone.Length; i++)
        {
            // A low bed under four swells, one a step, each softer than the last; every swell
            // rises from nothing and its tail runs on under the next, so no step clicks.
            double time = (double)i / RATE;
            double pulse = 0.1 * (1 - time / 0.9);
            for (int step = 0; step < 4 && step * STEP <= time; step++)
            {
                double into = time - step * STEP;
                pulse += (1 - 0.18 * step) * Voices.Rise(into / 0.008) * DMath.Exp(-into / 0.028);
            }
            t.Add(i, tone.Data[i] * pulse);
        }
        Voices.Noise(t, 0, 0.5, 0.001, 0.012, 0.06, Biquad.BandPass(RATE, 800, 1.5), rng);
        var thin = Biquad.HighPass(RATE, 380, 0.8);
        var soften = Biquad.LowPass(RATE, 2600);
        t.Process(x => soften.Process(thin.Process(x)));
        return t;
    }

    /// <summary>A hint counted in: two bright quick bells, B then E.</summary>
    private static Track HintCount()
    {
        var t = new Track(RATE, 1.4);
        Voices.Bell(t, 0, Hz(83), 0.55, 0.22);
        Voices.Bell(t, 0.07, Hz(88), 0.7, 0.32);
        Reverb.Apply(t, 0.9, 0.35, 0.4);
        return t;
    }

    /// <summary>One marimba note; lower notes ring a little longer, as real bars do.</summary>
    private static Track Placement(int midi, Prng rng)
    {
        var t = new Track(RATE, 1.5);
        double decay = 0.2 * DMath.Pow2(-(midi - 60) / 12.0 * 0.4);
        Voices.Marimba(t, 0, Hz(midi), 1.0, decay, rng);
        Reverb.Apply(t, 0.3, 0.2, 0.5);
        return t;
    }
}
