/*
 * Builds audio clips as arrays of float samples, with no recorded material. A lookup by key leads
 * to a maker, which allocates a buffer of fixed length, mixes voices into it at start times in
 * seconds and wraps the result in a clip. The two music makers read note and chord tables and
 * finish in Master, which sets loudness; the effect makers finish in Effect, which sets the peak.
 * Most voices write through Add, which wraps past the end of the buffer, while Chime stops there.
 * Noise is seeded anew in each maker that uses it, so a clip does not depend on which clips were
 * made before it.
 */
using Keepwright.Engine.Audio;

namespace Keepwright.Core.Art;

/// <summary>
/// The game's music and sounds, synthesized in code with fixed seeds: a calm town waltz, a driving battle loop
/// and five short effects. The loops are rendered round a circle, so note tails that cross the end continue at
/// the start and the seam has no click and no gap.
/// </summary>
public static class GameAudio
{
    private const int RATE = AudioClip.SAMPLE_RATE;

    /// <summary>Music peaks at −6 dBFS or below with an RMS near −20 dBFS; effects peak at −3 dBFS or below.</summary>
    public const float MUSIC_PEAK = 0.5f;
    /// <summary>
    /// The level Master scales to before limiting, so the finished RMS comes out slightly lower
    /// wherever peaks are bent down.
    /// </summary>
    public const float MUSIC_RMS = 0.1f;
    /// <summary>
    /// Effect aims at 95% of this, a peak of 0.665, which leaves a small margin below the ceiling.
    /// </summary>
    public const float EFFECT_PEAK = 0.7f;

    /// <summary>
    /// Each maker synthesizes a fresh clip when called; nothing is cached here. The string passed
    /// in becomes only the clip's name, so a caller who wants name and key to agree must pass the
    /// key itself.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<string, AudioClip>> Makers = new Dictionary<string, Func<string, AudioClip>>
    {
        ["music/Meta"] = Meta,
        ["music/Battle"] = Battle,
        ["sound/Button"] = Button,
        ["sound/Timer"] = Timer,
        ["sound/Reward"] = Reward,
        ["sound/ReceiveCoins"] = ReceiveCoins,
        ["sound/SwordSwing"] = SwordSwing,
        [BUY] = Buy,
        [LEVEL_UP] = LevelUp,
        [CARD] = Card,
        [ERROR] = Error,
        [NEW_BUILDING] = NewBuilding,
    };

    /// <summary>The town's own action sounds beside the catalogue's: a purchase, a level, a card, a refusal, and the sting of a new building.</summary>
    public const string BUY = "sound/Buy", LEVEL_UP = "sound/LevelUp", CARD = "sound/Card", ERROR = "sound/Error", NEW_BUILDING = "sound/NewBuilding";

    /// <summary>
    /// These names must match keys in Makers. They are the clips whose tails wrap to the start; the
    /// effects fade to silence instead and are not built to repeat.
    /// </summary>
    public static readonly string[] Loops = { "music/Meta", "music/Battle" };

    /// <summary>A note: a MIDI pitch (0 a rest) and its length in beats.</summary>
    public readonly record struct N(int Pitch, float Beats);

    // ---- Meta: C major, 3/4 at 100 beats a minute, four phrases AABA of eight bars ----

    public const float META_BPM = 100f;
    /// <summary>
    /// Pitch classes, to be compared with a MIDI pitch modulo 12: 76 % 12 = 4, which is E.
    /// </summary>
    public static readonly int[] C_MAJOR = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>
    /// The lengths add up to 24 beats, eight bars of three, to match the eight chords of
    /// MetaChordsA. An edit must keep that sum, or the tune slips against its chords.
    /// </summary>
    public static readonly N[] MetaA =
    {
        new(76, 2), new(79, 1), new(81, 2), new(76, 1), new(77, 2), new(81, 1), new(79, 3),
        new(76, 1), new(77, 1), new(79, 1), new(81, 2), new(84, 1), new(81, 1), new(79, 1), new(77, 1), new(74, 3),
    };

    /// <summary>
    /// Also 24 beats, for the eight chords of MetaChordsB.
    /// </summary>
    public static readonly N[] MetaB =
    {
        new(77, 1), new(76, 1), new(77, 1), new(79, 2), new(74, 1), new(76, 1), new(74, 1), new(76, 1), new(72, 2), new(76, 1),
        new(77, 2), new(74, 1), new(79, 2), new(71, 1), new(72, 1), new(76, 1), new(79, 1), new(83, 2), new(79, 1),
    };

    /// <summary>One chord a bar (three pitches), for the A and the B phrase.</summary>
    public static readonly int[][] MetaChordsA = { C(60), Am(57), F(53), G(55), C(60), Am(57), Dm(62), G(55) };
    public static readonly int[][] MetaChordsB = { F(53), G(55), Em(52), Am(57), Dm(62), G(55), C(60), G(55) };

    private static int[] C(int r) => new[] { r, r + 4, r + 7 };
    private static int[] Am(int r) => new[] { r, r + 3, r + 7 };
    private static int[] F(int r) => new[] { r, r + 4, r + 7 };
    private static int[] G(int r) => new[] { r, r + 4, r + 7 };
    /// <summary>
    /// Unlike its neighbours this sounds an octave below its argument: Dm(62) gives 50, 53, 57,
    /// which keeps the chord in the same register as F(53) and G(55).
    /// </summary>
    private static int[] Dm(int r) => new[] { r - 12, r - 9, r - 5 };
    private static int[] Em(int r) => new[] { r, r + 3, r + 7 };

    /// <summary>Every pitch the town tune plays: melody, chords and bass.</summary>
    public static IEnumerable<int> MetaPitches =>
        MetaA.Concat(MetaB).Select(n => n.Pitch).Where(p => p > 0)
            .Concat(MetaChordsA.Concat(MetaChordsB).SelectMany(c => c))
            .Concat(MetaChordsA.Concat(MetaChordsB).SelectMany(c => new[] { c[0] - 24, c[2] - 24 }));

    /// <summary>
    /// Four phrases of eight bars give 32 bars of 1.8 s, a loop of 57.6 s. The buffer is exactly
    /// that long, and the release of the last notes wraps into the first bar through Add.
    /// </summary>
    private static AudioClip Meta(string name)
    {
        float beat = 60f / META_BPM;
        const int beatsPerBar = 3;
        var phrases = new[] { (MetaA, MetaChordsA), (MetaA, MetaChordsA), (MetaB, MetaChordsB), (MetaA, MetaChordsA) };
        int bars = phrases.Sum(p => p.Item2.Length);
        var buf = new float[Frames(bars * beatsPerBar * beat)];
        // One generator feeds the hats in turn, so adding, removing or reordering a hat changes
        // the noise of those after it.
        var rng = new Noise(101);
        int bar = 0;
        float at = 0f;
        foreach (var (melody, chords) in phrases)
        {
            // The melody keeps its own clock within the phrase, while the next phrase starts where
            // the chords end. A melody of the wrong length would therefore leave a gap or run over
            // the next phrase, but would not shift later ones.
            float t = at;
            foreach (var n in melody)
            {
                if (n.Pitch > 0) Pluck(buf, t, n.Beats * beat, Hz(n.Pitch), 0.30f);
                t += n.Beats * beat;
            }
            foreach (var chord in chords)
            {
                float start = bar * beatsPerBar * beat;
                foreach (var p in chord) Pad(buf, start, beatsPerBar * beat, Hz(p), 0.055f);
                // The root sits two octaves under the chord and, with its 0.08 s release, ends at
                // about 1.93 beats, just before the fifth enters on the third beat.
                Bass(buf, start, beat * 1.8f, Hz(chord[0] - 24), 0.32f);
                Bass(buf, start + 2 * beat, beat * 0.9f, Hz(chord[2] - 24), 0.22f);
                Kick(buf, start, 0.35f);
                Hat(buf, start + beat, 0.05f, rng);
                Hat(buf, start + 2 * beat, 0.05f, rng);
                Hat(buf, start + 2.5f * beat, 0.03f, rng);
                bar++;
            }
            at += chords.Length * beatsPerBar * beat;
        }
        return new AudioClip(name, Master(buf));
    }

    // ---- Battle: A minor, 4/4 at 140 beats a minute, sixteen bars ----

    public const float BATTLE_BPM = 140f;
    /// <summary>
    /// The same seven pitch classes as C_MAJOR, listed from A.
    /// </summary>
    public static readonly int[] A_MINOR = { 9, 11, 0, 2, 4, 5, 7 };

    /// <summary>
    /// The lengths add up to 32 beats, eight bars of four. Battle plays the list twice to cover the
    /// sixteen bars of BattleRoots, so a change to either length must keep that ratio.
    /// </summary>
    public static readonly N[] BattleLead =
    {
        new(69, 0.5f), new(0, 0.5f), new(69, 0.5f), new(72, 0.5f), new(76, 1), new(74, 0.5f), new(72, 0.5f),
        new(71, 0.5f), new(0, 0.5f), new(71, 0.5f), new(74, 0.5f), new(77, 1), new(76, 1),
        new(72, 0.5f), new(0, 0.5f), new(72, 0.5f), new(76, 0.5f), new(79, 1), new(77, 0.5f), new(76, 0.5f),
        new(74, 0.5f), new(76, 0.5f), new(77, 0.5f), new(79, 0.5f), new(81, 2),
        new(81, 0.5f), new(0, 0.5f), new(79, 0.5f), new(77, 0.5f), new(76, 1), new(74, 1),
        new(72, 0.5f), new(74, 0.5f), new(76, 0.5f), new(72, 0.5f), new(71, 1), new(67, 1),
        new(69, 0.5f), new(71, 0.5f), new(72, 0.5f), new(74, 0.5f), new(76, 0.5f), new(77, 0.5f), new(79, 0.5f), new(83, 0.5f),
        new(84, 1), new(83, 1), new(79, 1), new(76, 1),
    };

    /// <summary>One chord root a bar; the bass plays an eighth-note figure on it.</summary>
    public static readonly int[] BattleRoots = { 45, 45, 41, 43, 45, 45, 38, 40, 45, 48, 41, 43, 38, 41, 40, 40 };

    /// <summary>
    /// Bass notes are listed an octave above where Battle sounds them, so this serves for checking
    /// pitch classes against a scale rather than for finding the lowest note.
    /// </summary>
    public static IEnumerable<int> BattlePitches =>
        BattleLead.Select(n => n.Pitch).Where(p => p > 0).Concat(BattleRoots.SelectMany(r => new[] { r, r + 7, r + 12 }))
            .Concat(BattleRoots.SelectMany(r => BattleChord(r)));

    // a minor or major triad on the root, whichever stays in A minor
    private static int[] BattleChord(int root)
    {
        // The pitch class picks the third: root 45 gives 9, so a minor third and 57, 60, 64; root
        // 41 gives 5, so a major third and 53, 57, 60. A new root outside the six named below
        // would get a minor third by default.
        int pc = root % 12;
        int third = pc is 5 or 0 or 7 ? 4 : 3; // F, C and G major; A, D and E minor
        return new[] { root + 12, root + 12 + third, root + 19 };
    }

    /// <summary>
    /// Sixteen bars of four beats at 60/140 s make a loop of about 27.4 s. Lead, then bar-by-bar
    /// backing, are summed into one buffer, with snares and hats drawing from the same noise in
    /// call order.
    /// </summary>
    private static AudioClip Battle(string name)
    {
        float beat = 60f / BATTLE_BPM;
        int bars = BattleRoots.Length;
        var buf = new float[Frames(bars * 4 * beat)];
        var rng = new Noise(202);
        float t = 0f;
        for (int pass = 0; pass < 2; pass++)
            foreach (var n in BattleLead)
            {
                // The gate is capped at half a beat and then cut to 60%, so a note of one or two
                // beats sounds for only 0.3 beat, about 0.13 s. The clock below still moves by the
                // full length, and rests move it too.
                if (n.Pitch > 0) Square(buf, t, MathF.Min(n.Beats, 0.5f) * beat * 0.6f, Hz(n.Pitch), 0.16f);
                t += n.Beats * beat;
            }
        // Semitones above the bass root, one for each eighth note of a bar. Root 45 plays 33, 33,
        // 45, 33, 40, 33, 45, 40.
        int[] figure = { 0, 0, 12, 0, 7, 0, 12, 7 };
        for (int b = 0; b < bars; b++)
        {
            float start = b * 4 * beat;
            int root = BattleRoots[b];
            for (int i = 0; i < 8; i++) Bass(buf, start + i * beat / 2, beat * 0.42f, Hz(root - 12 + figure[i]), 0.30f);
            foreach (var p in BattleChord(root)) Pad(buf, start, 4 * beat, Hz(p), 0.03f);
            Kick(buf, start, 0.6f);
            Kick(buf, start + 2 * beat, 0.6f);
            Kick(buf, start + 2.5f * beat, 0.4f);
            Snare(buf, start + beat, 0.32f, rng);
            Snare(buf, start + 3 * beat, 0.32f, rng);
            for (int i = 0; i < 8; i++) Hat(buf, start + i * beat / 2, i % 2 == 0 ? 0.08f : 0.05f, rng);
        }
        return new AudioClip(name, Master(buf));
    }

    // ---- effects ----

    private static AudioClip Button(string name)
    {
        var buf = new float[Frames(0.05f)];
        var rng = new Noise(7);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Exp(-t * 90f) * Fade(i, buf.Length);
            // Since f is multiplied by t inside the sine, the pitch heard falls twice as fast as
            // f: 1400 − 28000t Hz, reaching about 0 at 0.05 s. By then the decay has brought the
            // level down to about 1%.
            float f = 1400f - 700f * t / 0.05f;
            buf[i] = (MathF.Sin(2 * MathF.PI * f * t) * 0.8f + rng.Next() * 0.15f) * env;
        }
        return Effect(name, buf);
    }

    private static AudioClip Timer(string name)
    {
        var buf = new float[Frames(0.03f)];
        var rng = new Noise(11);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Exp(-t * 220f) * Fade(i, buf.Length);
            // The second partial is three times the first, 2460 against 820 Hz, so the two stay in
            // step as a harmonic tone under the noise.
            buf[i] = (MathF.Sin(2 * MathF.PI * 820f * t) * 0.6f + MathF.Sin(2 * MathF.PI * 2460f * t) * 0.25f + rng.Next() * 0.2f) * env;
        }
        return Effect(name, buf);
    }

    private static AudioClip Reward(string name)
    {
        var buf = new float[Frames(0.6f)];
        int[] arpeggio = { 72, 76, 79, 84 };
        // Each later note is shorter by its own delay, so the four ring together up to the end of
        // the buffer.
        for (int i = 0; i < arpeggio.Length; i++) Chime(buf, i * 0.09f, 0.6f - i * 0.09f, Hz(arpeggio[i]), 0.35f, 7f);
        var rng = new Noise(23);
        // Next + 1 lies in 0..2, so the cast adds 0 to 7 semitones, and 8 only when Next returns
        // exactly 1. From the fourth ping on, start plus 0.2 s passes 0.6 s and Chime cuts the
        // rest.
        for (int i = 0; i < 6; i++) Chime(buf, 0.3f + i * 0.045f, 0.2f, Hz(96 + (int)((rng.Next() + 1f) * 4f)), 0.1f, 22f);
        FadeTail(buf);
        return Effect(name, buf);
    }

    private static AudioClip ReceiveCoins(string name)
    {
        var buf = new float[Frames(0.35f)];
        for (int i = 0; i < 3; i++)
        {
            // Coins start at 0, 0.1 and 0.2 s and all last to the end of the clip. Each is two
            // pings, and both rise with each coin, from 1975 and 2637 Hz to 2215 and 2957 Hz.
            float at = i * 0.1f;
            Chime(buf, at, 0.35f - at, 1975f + i * 120f, 0.32f, 16f);
            Chime(buf, at, 0.35f - at, 2637f + i * 160f, 0.18f, 20f);
        }
        FadeTail(buf);
        return Effect(name, buf);
    }

    // a wooden knock under two quick coins: something paid for
    private static AudioClip Buy(string name)
    {
        var buf = new float[Frames(0.28f)];
        var rng = new Noise(41);
        // The knock fills only the first 0.06 s, where its decay has fallen to about 3%, and the
        // first coin already overlaps it from 0.03 s.
        for (int i = 0; i < Frames(0.06f); i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 60f);
            buf[i] += (MathF.Sin(2 * MathF.PI * 210f * t) * 0.7f + rng.Next() * 0.2f) * env * 0.6f;
        }
        Chime(buf, 0.03f, 0.25f, 1568f, 0.3f, 18f);
        Chime(buf, 0.1f, 0.18f, 2093f, 0.3f, 18f);
        FadeTail(buf);
        return Effect(name, buf);
    }

    // a bright rising run to the octave: a level gained
    private static AudioClip LevelUp(string name)
    {
        var buf = new float[Frames(0.55f)];
        int[] run = { 67, 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
        {
            // Only the last note is held, for 0.2 s; with its release it ends at 0.47 s, inside
            // the 0.55 s buffer, so nothing wraps to the start.
            Square(buf, i * 0.06f, i == run.Length - 1 ? 0.2f : 0.05f, Hz(run[i]), 0.12f);
            Chime(buf, i * 0.06f, 0.55f - i * 0.06f, Hz(run[i] + 12), 0.12f, 9f);
        }
        FadeTail(buf);
        return Effect(name, buf);
    }

    // a swish of a card turned over, then a single ping
    private static AudioClip Card(string name)
    {
        var buf = new float[Frames(0.4f)];
        var rng = new Noise(53);
        // Filter memory carried from sample to sample; resetting it inside the loop would destroy
        // the band-pass.
        float band = 0f, low = 0f;
        int swish = Frames(0.16f);
        for (int i = 0; i < swish; i++)
        {
            float u = i / (float)swish;
            // The centre climbs from 900 to 3900 Hz, and f is the tuning coefficient of the filter
            // for that centre at this sample rate.
            float centre = 900f + 3000f * u, f = 2f * MathF.Sin(MathF.PI * centre / RATE);
            float x = rng.Next();
            // a state-variable band-pass rising through the swish
            float high = x - low - 0.6f * band;
            // Order matters: high is taken from the previous low and band, band from the new high,
            // and low from the new band.
            band += f * high;
            low += f * band;
            // The half-sine envelope is zero at the start and nearly zero at the end, so the swish
            // stops without a step although the buffer goes on. The ping enters 0.02 s before
            // that.
            buf[i] += band * MathF.Sin(MathF.PI * u) * 0.5f;
        }
        Chime(buf, 0.14f, 0.26f, 1760f, 0.3f, 12f);
        FadeTail(buf);
        return Effect(name, buf);
    }

    // two soft low tones falling: that cannot be done
    private static AudioClip Error(string name)
    {
        var buf = new float[Frames(0.3f)];
        Square(buf, 0f, 0.1f, Hz(52), 0.25f);
        // The second tone starts as the 0.03 s release of the first ends, at 0.13 s, and its own
        // release ends at 0.28 s, inside the buffer.
        Square(buf, 0.13f, 0.12f, Hz(48), 0.25f);
        FadeTail(buf);
        return Effect(name, buf);
    }

    // the sting of a new building: a short fanfare up to a held major chord
    private static AudioClip NewBuilding(string name)
    {
        // Long enough for the longest tail: the last pluck starts at 0.36 s and runs 0.5 s plus a
        // 0.5 s release, to 1.36 s. Pluck, Pad and Bass wrap, so a shorter buffer would put their
        // tails over the opening notes.
        var buf = new float[Frames(1.45f)];
        int[] fanfare = { 67, 67, 72, 76 };
        float[] at = { 0f, 0.1f, 0.2f, 0.36f };
        for (int i = 0; i < fanfare.Length; i++) Pluck(buf, at[i], i == fanfare.Length - 1 ? 0.5f : 0.08f, Hz(fanfare[i]), 0.28f);
        foreach (int p in new[] { 60, 64, 67, 72 }) Pad(buf, 0.36f, 0.45f, Hz(p), 0.07f);
        Bass(buf, 0.36f, 0.5f, Hz(48), 0.3f);
        Chime(buf, 0.36f, 0.9f, Hz(88), 0.08f, 5f);
        FadeTail(buf);
        return Effect(name, buf);
    }

    private static AudioClip SwordSwing(string name)
    {
        var buf = new float[Frames(0.3f)];
        var rng = new Noise(31);
        float low = 0f, band = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            // Here t is the fraction of the clip from 0 to 1, not seconds as in most of the other
            // loops.
            float t = i / (float)buf.Length;
            float centre = 3200f * MathF.Pow(400f / 3200f, t); // the band falls as the blade passes
            float f = 2f * MathF.Sin(MathF.PI * centre / RATE);
            float x = rng.Next();
            // The damping of 0.35 is lower than the 0.6 used in Card, which makes this band
            // narrower and more resonant.
            float high = x - low - 0.35f * band;
            band += f * high;
            low += f * band;
            // The power moves the loudest point forward, to where t^0.7 is 0.5, about 37% of the
            // way through. The envelope returns almost to zero at the end, so no FadeTail is
            // needed.
            float env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            buf[i] = band * env;
        }
        return Effect(name, buf);
    }

    // ---- voices ----

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    /// <summary>
    /// Voices convert their absolute start time in one step, so rounding stays within half a sample
    /// and does not build up over a long tune.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * RATE);

    // writes round the loop: a sample past the end lands at the start
    private static void Add(float[] buf, int i, float v) => buf[((i % buf.Length) + buf.Length) % buf.Length] += v;

    /// <summary>The lead: a triangle with a short decay.</summary>
    private static void Pluck(float[] buf, float start, float length, float hz, float volume)
    {
        // Half a second is added for the release; the extra decay after length reaches exp(−5),
        // below 1%, so the cut at the end is not heard.
        int s = Frames(start), n = Frames(length + 0.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t * 3.2f) * (t > length ? MathF.Exp(-(t - length) * 10f) : 1f);
            float p = hz * t % 1f;
            // The triangle starts at 0, peaks at 1 for p = 0.25, reaches −1 at 0.75 and returns to
            // 0, so a note begins without a jump.
            float tri = p < 0.25f ? 4 * p : p < 0.75f ? 2 - 4 * p : 4 * p - 4;
            Add(buf, s + i, tri * env * volume);
        }
    }

    /// <summary>A pad voice: two detuned saws through a one-pole low-pass, slow attack and release.</summary>
    private static void Pad(float[] buf, float start, float length, float hz, float volume)
    {
        int s = Frames(start), n = Frames(length + 0.4f);
        // Smoothing factor of a one-pole low-pass with its cutoff at 900 Hz, worked out from RATE
        // so the tone does not depend on the sample rate.
        float lp = 0f, k = 1f - MathF.Exp(-2f * MathF.PI * 900f / RATE);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            // The release falls in a straight line to zero over the same 0.4 s that was added to
            // n; change both together or the voice ends in a click.
            float env = MathF.Min(1f, t / 0.25f) * (t > length ? MathF.Max(0f, 1f - (t - length) / 0.4f) : 1f);
            // The saws lie 0.4% above and below the pitch, so they beat slowly: at 220 Hz they are
            // about 1.8 Hz apart.
            float a = (hz * 1.004f * t % 1f) * 2f - 1f, b = (hz * 0.996f * t % 1f) * 2f - 1f;
            lp += k * ((a + b) * 0.5f - lp);
            Add(buf, s + i, lp * env * volume);
        }
    }

    /// <summary>A round bass: a sine with a touch of its octave.</summary>
    private static void Bass(float[] buf, float start, float length, float hz, float volume)
    {
        int s = Frames(start), n = Frames(length + 0.08f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.5f) * (t > length ? MathF.Max(0f, 1f - (t - length) / 0.08f) : 1f);
            float w = 2f * MathF.PI * hz * t;
            Add(buf, s + i, (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w)) * env * volume);
        }
    }

    /// <summary>A staccato square, softened by a low-pass.</summary>
    private static void Square(float[] buf, float start, float length, float hz, float volume)
    {
        int s = Frames(start), n = Frames(length + 0.03f);
        // The cutoff of 2600 Hz rounds the square's edges, including the first jump from silence
        // to 1.
        float lp = 0f, k = 1f - MathF.Exp(-2f * MathF.PI * 2600f / RATE);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.004f) * (t > length ? MathF.Max(0f, 1f - (t - length) / 0.03f) : 1f);
            lp += k * ((hz * t % 1f < 0.5f ? 1f : -1f) - lp);
            Add(buf, s + i, lp * env * volume);
        }
    }

    private static void Kick(float[] buf, float start, float volume)
    {
        int s = Frames(start), n = Frames(0.25f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float hz = 45f + 90f * MathF.Exp(-t * 30f);
            // The pitch drops from 135 towards 45 Hz, so phase is summed in cycles sample by
            // sample. Computing hz * t instead would bend the sweep, because the changing hz would
            // also rescale the time already passed.
            phase += hz / RATE;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 14f);
            Add(buf, s + i, MathF.Sin(2f * MathF.PI * (float)phase) * env * volume);
        }
    }

    /// <summary>
    /// The caller's generator is used, so successive hats differ, and each call moves it on by the
    /// same number of samples.
    /// </summary>
    private static void Hat(float[] buf, float start, float volume, Noise rng)
    {
        int s = Frames(start), n = Frames(0.05f);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float x = rng.Next();
            float high = x - prev; // a first difference keeps the highs
            prev = x;
            Add(buf, s + i, high * MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 70f) * volume);
        }
    }

    /// <summary>
    /// White noise gives the rattle and a 190 Hz sine the body; both share one envelope, which has
    /// decayed to about 2% when the 0.18 s end.
    /// </summary>
    private static void Snare(float[] buf, float start, float volume, Noise rng)
    {
        int s = Frames(start), n = Frames(0.18f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 22f);
            Add(buf, s + i, (rng.Next() * 0.8f + MathF.Sin(2 * MathF.PI * 190f * t) * 0.5f) * env * volume);
        }
    }

    /// <summary>A bell-like ping: a sine with an inharmonic partial and an exponential decay.</summary>
    private static void Chime(float[] buf, float start, float length, float hz, float volume, float decay)
    {
        // Unlike the voices that use Add, this one is cut at the end of the buffer, so it suits
        // one-shot effects and not loops. A start past the end makes n negative and writes
        // nothing; start must not be negative, since the index is not wrapped.
        int s = Frames(start), n = Math.Min(Frames(length), buf.Length - s);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay);
            buf[s + i] += (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(2 * MathF.PI * hz * 2.76f * t)) * env * volume;
        }
    }

    /// <summary>
    /// Gain for sample i of n: up from 0 over the first millisecond and down to 0 on the last
    /// sample over the final two, so that a short clip neither starts nor stops with a click.
    /// </summary>
    private static float Fade(int i, int n) => MathF.Min(1f, MathF.Min(i / (RATE * 0.001f), (n - 1 - i) / (RATE * 0.002f)));

    /// <summary>
    /// Scales the last 20 ms in place, down to exactly 0 on the final sample. Call it after the
    /// last voice is mixed in, or later sound would bypass the fade.
    /// </summary>
    private static void FadeTail(float[] buf)
    {
        int n = Math.Min(buf.Length, Frames(0.02f));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Music to its level: the RMS to the target, then a soft limiter keeps the peaks under the ceiling.</summary>
    private static float[] Master(float[] buf)
    {
        double sum = 0;
        foreach (var v in buf) sum += v * v;
        float rms = (float)Math.Sqrt(sum / buf.Length);
        // A silent buffer has no level to scale from, so it keeps a gain of 1 instead of dividing
        // by zero.
        float gain = rms > 0 ? MUSIC_RMS / rms : 1f;
        const float knee = MUSIC_PEAK * 0.7f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i] * gain, a = MathF.Abs(x);
            // Samples up to the knee of 0.35 pass unchanged. Above it tanh bends them towards
            // 0.49: an input of 0.5 gives 0.35 + 0.14 × tanh(1), about 0.457. The result cannot
            // pass 0.49, however loud the input.
            if (a > knee) x = MathF.Sign(x) * (knee + (MUSIC_PEAK * 0.98f - knee) * MathF.Tanh((a - knee) / (MUSIC_PEAK - knee)));
            buf[i] = x;
        }
        return buf;
    }

    /// <summary>
    /// Scales the loudest sample to 0.665, up or down, so the volumes given to the voices set only
    /// the balance within one effect. An all-zero buffer is left as it is.
    /// </summary>
    private static AudioClip Effect(string name, float[] buf)
    {
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
            for (int i = 0; i < buf.Length; i++) buf[i] *= EFFECT_PEAK * 0.95f / peak;
        return new AudioClip(name, buf);
    }

    /// <summary>A seeded white noise source, −1..1.</summary>
    private sealed class Noise
    {
        private uint _state;
        /// <summary>
        /// The product wraps modulo 2^32 in C#'s default unchecked arithmetic. Zero must be
        /// replaced because shifts and XORs would keep it at zero for good, and Next would then
        /// return −1 each time.
        /// </summary>
        public Noise(uint seed) { _state = seed * 2654435761u + 0x9E3779B9u; if (_state == 0) _state = 1; }

        /// <summary>
        /// A 32-bit xorshift step: the three shifts and their order belong together, and a nonzero
        /// state never becomes zero. Rounding to float lets the result reach both −1 and 1 exactly.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
