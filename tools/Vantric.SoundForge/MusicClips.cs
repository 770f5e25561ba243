using Vantric.Shell;

namespace Vantric.SoundForge;

/// <summary>
/// The two music pieces, in C major at 100 beats a minute: a short title flourish and a
/// seamless 48-second background loop (20 bars) of soft pads, a plucked arpeggio, a bell tune,
/// a round bass and light percussion.
/// </summary>
public static class MusicClips
{
    private const int RATE = Forge.MUSIC_RATE;
    public const double BEAT = 0.6;
    public const double BAR = BEAT * 4;
    public const int LOOP_BARS = 20;

    /// <summary>
    /// The loop point sits this far before the first downbeat: halfway between two arpeggio
    /// notes, where nothing starts, so the join is as smooth as the music around it.
    /// </summary>
    public const double LEAD = BEAT / 4;

    /// <summary>The title plays alone this long before the background piece is started.</summary>
    public const double TITLE_LEAD = 4.5;

    public static IReadOnlyList<ClipRecipe> Recipes { get; } =
    [
        new(AudioClips.MUSIC_TITLE, RATE, Title, FadeOut: 1.5),
        new(AudioClips.MUSIC_BACKGROUND, RATE, Background, Loop: true),
    ];

    private sealed record Chord(int Bass, int[] Pad, int[] Arp);

    private static readonly Chord C = new(48, [60, 64, 67], [60, 64, 67, 72]);
    private static readonly Chord Am = new(45, [57, 60, 64], [57, 60, 64, 69]);
    private static readonly Chord F = new(41, [57, 60, 65], [53, 57, 60, 65]);
    private static readonly Chord G = new(43, [55, 59, 62], [55, 59, 62, 67]);
    private static readonly Chord Em = new(40, [55, 59, 64], [52, 55, 59, 64]);
    private static readonly Chord Gsus = new(43, [60, 62, 67], [55, 60, 62, 67]);

    /// <summary>One chord a bar; the last bar leans on G so the loop falls home to C.</summary>
    private static readonly Chord[] Progression =
    [
        C, Am, F, G,   C, Am, F, G,
        F, G, Em, Am,  F, G, C, C,
        F, G, Am, Gsus,
    ];

    /// <summary>The bell tune, bars 8 to 15: (bar, beat, note).</summary>
    private static readonly (int Bar, double Beat, int Note)[] Tune =
    [
        (8, 0, 72), (8, 1.5, 69), (8, 2, 72), (8, 3, 74),
        (9, 0, 74), (9, 1.5, 71), (9, 2, 67),
        (10, 0, 76), (10, 1.5, 74), (10, 2, 71),
        (11, 0, 72), (11, 1, 71), (11, 1.5, 69), (11, 2, 64),
        (12, 0, 69), (12, 1, 72), (12, 2, 77), (12, 3.5, 76),
        (13, 0, 74), (13, 1.5, 72), (13, 2, 74), (13, 3, 79),
        (14, 0, 76), (14, 2, 72), (14, 3, 74),
        (15, 0, 72),
    ];

    /// <summary>Eighth-note arpeggio: up through the chord and its octave, and back.</summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 4, 3, 2, 1];

    private static double Hz(int midi) => DMath.NoteHz(midi);

    /// <summary>
    /// The loop has no start or end a player could hear: every bar carries pads, arpeggio, bass
    /// and percussion, each pad rings into the next bar across the loop point as across any other
    /// bar line, and the loop point itself falls between notes (<see cref="LEAD"/>). The eight
    /// light bars round the loop point (16 to 3) play the beat softer; bars 4 to 15 play it in
    /// full and, from bar 8, carry the bell tune.
    /// </summary>
    private static Track Background(Prng rng)
    {
        var mix = new Track(RATE, LOOP_BARS * BAR, wrap: true);
        var pads = new Track(RATE, LOOP_BARS * BAR, wrap: true);
        var drums = new Track(RATE, LOOP_BARS * BAR, wrap: true);

        for (int bar = 0; bar < LOOP_BARS; bar++)
        {
            Chord chord = Progression[bar];
            double t0 = LEAD + bar * BAR;
            bool groove = bar >= 4 && bar < 16;

            Voices.Pad(pads, t0, BAR, chord.Pad, 0.3, 0.7, 0.9, rng);

            for (int s = 0; s < 8; s++)
            {
                int index = ArpPattern[s];
                int note = index < 4 ? chord.Arp[index] : chord.Arp[0] + 12;
                double accent = s % 2 == 0 ? 1.0 : 0.75;
                Voices.Pluck(mix, t0 + s * BEAT / 2, Hz(note + 12), 0.2 * accent, 0.5);
            }

            // The light bars play the same beat softer, their bass legato, so they flow on
            // without an accent on the one.
            var (bassLength, kick, rim, shaker) = groove ? (BEAT * 1.5, 0.55, 0.12, 1.0) : (BEAT * 2.2, 0.3, 0.08, 0.6);
            Bass(mix, t0, chord.Bass, bassLength);
            Bass(mix, t0 + 2 * BEAT, chord.Bass, bassLength);
            Kick(drums, t0, kick);
            Kick(drums, t0 + 2 * BEAT, kick * 0.82);
            Rim(drums, t0 + BEAT, rim, rng);
            Rim(drums, t0 + 3 * BEAT, rim, rng);
            for (int s = 0; s < 8; s++) Shaker(drums, t0 + s * BEAT / 2, (s % 2 == 1 ? 0.16 : 0.09) * shaker, rng);
        }
        foreach (var (bar, beat, note) in Tune) Voices.Bell(mix, LEAD + bar * BAR + beat * BEAT, Hz(note + 12), 0.2, 0.9);

        var padFilter = Biquad.LowPass(RATE, 2200);
        pads.Process(padFilter.Process);
        mix.Mix(pads, 1.0);
        mix.Mix(drums, 1.0);
        Reverb.Apply(mix, 0.7, 0.75, 0.5);
        return mix;
    }

    /// <summary>
    /// A swell on C with a harp sweep and a three-bell call, settling by the moment the
    /// background piece begins (on the same chord) and fading out under it.
    /// </summary>
    private static Track Title(Prng rng)
    {
        var t = new Track(RATE, 8.0);
        var pads = new Track(RATE, 8.0);
        Voices.Pad(pads, 0, 3.6, [48, 60, 64, 67], 0.32, 1.4, 2.4, rng);
        var padFilter = Biquad.LowPass(RATE, 2000);
        pads.Process(padFilter.Process);
        t.Mix(pads, 1.0);

        int[] sweep = [60, 64, 67, 72, 76, 79, 84];
        for (int i = 0; i < sweep.Length; i++) Voices.Pluck(t, 0.3 + i * BEAT / 4, Hz(sweep[i]), 0.22, 0.7);
        Voices.Bell(t, 1.8, Hz(88), 0.25, 0.9);
        Voices.Bell(t, 2.1, Hz(91), 0.25, 0.9);
        Voices.Bell(t, 2.4, Hz(96), 0.3, 1.2);
        foreach (int note in new[] { 72, 76, 79 }) Voices.Bell(t, 3.0, Hz(note), 0.18, 1.1);
        Voices.Pluck(t, 3.0, Hz(36), 0.35, 1.2);
        Reverb.Apply(t, 0.8, 0.75, 0.5);
        return t;
    }

    private static void Bass(Track t, double start, int note, double length)
    {
        Voices.Strike(t, start, Hz(note), 0.32,
            [new Partial(1, 1, 0.6), new Partial(2, 0.3, 0.25), new Partial(3, 0.08, 0.12)],
            attack: 0.008, length: length);
    }

    private static void Kick(Track t, double start, double amp)
    {
        Voices.Glide(t, start, 110, -12, 0.06, amp, 0.11, 0.4, attack: 0.001);
    }

    private static void Rim(Track t, double start, double amp, Prng rng)
    {
        Voices.Noise(t, start, amp, 0.0008, 0.02, 0.12, Biquad.BandPass(RATE, 1800, 2), rng);
    }

    private static void Shaker(Track t, double start, double amp, Prng rng)
    {
        Voices.Noise(t, start, amp, 0.006, 0.025, 0.1, Biquad.HighPass(RATE, 5500), rng, Biquad.LowPass(RATE, 11000));
    }
}
