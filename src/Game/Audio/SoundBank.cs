/*
 * Computes the game's sounds as sample arrays and keeps them as ready-made clips. Create runs the
 * private constructor, which calls the Make methods in parallel, waits for them and then wraps
 * their arrays in AudioClips. Most Make methods pass a function from time in seconds to sample
 * value, to Loop for sounds that repeat and to Render for one-shots; MakeWallCrash mixes finished
 * sounds instead. Functions that keep a running phase or a filter rely on being called once per
 * sample, in time order. Both music loops read the shared chord tables and must stay equally long.
 */
using Wreckway.Platform.Audio;
using static Wreckway.Game.Audio.Synth;

namespace Wreckway.Game.Audio;

/// <summary>
/// Every sound of the game, synthesised once when the game starts (nothing ships as a file). Repeated
/// moments get a few variants, which the soundscape also varies in pitch and level as it plays them.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Firing frequency of the engine loop at pitch 1 (idle).</summary>
    public const float EngineIdleHz = 42f;

    public AudioClip EngineLoop { get; }
    public AudioClip Screech { get; }
    public AudioClip NitroRoar { get; }
    public AudioClip NitroWhoosh { get; }
    public AudioClip[] Hits { get; }
    public AudioClip[] Shatters { get; }
    public AudioClip StuckThump { get; }
    public AudioClip Coin { get; }
    public AudioClip[] Shots { get; }
    public AudioClip BoxSmash { get; }
    public AudioClip Bump { get; }
    public AudioClip WallCrash { get; }
    public AudioClip FinishSting { get; }
    public AudioClip Fanfare { get; }
    public AudioClip Failure { get; }
    public AudioClip Click { get; }
    public AudioClip Purchase { get; }
    public AudioClip LowFuel { get; }
    public AudioClip OutOfFuel { get; }
    public AudioClip AirBonus { get; }
    public AudioClip Groan { get; }
    public AudioClip Wind { get; }
    public AudioClip CalmMusic { get; }
    public AudioClip DriveMusic { get; }

    private SoundBank()
    {
        // Each sound is made on its own, so they are made side by side; the two music loops take longest.
        float[] calm = null!, drive = null!, engine = null!, fanfare = null!;
        // Collects the short sounds by index. The three tasks below fill 0–9, 10–16 and 17–24, so
        // no two write the same slot and no lock is needed. A new sound needs a larger array, a
        // slot of its own and a matching read further down.
        var rest = new float[25][];
        // Returns only when all the tasks have finished, so the arrays are complete before they
        // are read below. If a task throws, Parallel.Invoke throws too and no bank is created.
        Parallel.Invoke(
            () => calm = MakeCalmMusic(),
            () => drive = MakeDriveMusic(),
            () => engine = MakeEngine(),
            () => fanfare = MakeFanfare(),
            () =>
            {
                rest[0] = MakeScreech(); rest[1] = MakeNitroRoar(); rest[2] = MakeWhoosh();
                // The seed changes only the noise, while the second argument scales the pitch,
                // here 8 percent down and up for the variants.
                rest[3] = MakeHit(11, 1f); rest[4] = MakeHit(12, 0.92f); rest[5] = MakeHit(13, 1.08f);
                rest[6] = MakeShatter(21); rest[7] = MakeShatter(22); rest[8] = MakeThump(); rest[9] = MakeCoin();
            },
            () =>
            {
                rest[10] = MakeShot(31, 1f); rest[11] = MakeShot(32, 0.9f); rest[12] = MakeShot(33, 1.1f);
                rest[13] = MakeBoxSmash(); rest[14] = MakeBump(); rest[15] = MakeWallCrash(); rest[16] = MakeSting();
            },
            () =>
            {
                rest[17] = MakeFailure(); rest[18] = MakeClick(); rest[19] = MakePurchase(); rest[20] = MakeLowFuel();
                rest[21] = MakeSputter(); rest[22] = MakeAirBonus(); rest[23] = MakeGroan(); rest[24] = MakeWind();
            });

        // From here on the indices must match the tasks above. A mix-up still compiles and simply
        // gives a clip the wrong sound.
        EngineLoop = new AudioClip("Engine", engine);
        Screech = new AudioClip("Screech", rest[0]);
        NitroRoar = new AudioClip("NitroRoar", rest[1]);
        NitroWhoosh = Clip("NitroWhoosh", rest[2]);
        Hits = [Clip("Hit1", rest[3]), Clip("Hit2", rest[4]), Clip("Hit3", rest[5])];
        Shatters = [Clip("Shatter1", rest[6]), Clip("Shatter2", rest[7])];
        StuckThump = Clip("StuckThump", rest[8]);
        Coin = Clip("Coin", rest[9]);
        Shots = [Clip("Shot1", rest[10]), Clip("Shot2", rest[11]), Clip("Shot3", rest[12])];
        BoxSmash = Clip("BoxSmash", rest[13]);
        Bump = Clip("Bump", rest[14]);
        WallCrash = Clip("WallCrash", rest[15]);
        FinishSting = Clip("FinishSting", rest[16]);
        Fanfare = Clip("Fanfare", fanfare);
        Failure = Clip("Failure", rest[17]);
        Click = Clip("Click", rest[18]);
        Purchase = Clip("Purchase", rest[19]);
        LowFuel = Clip("LowFuel", rest[20]);
        OutOfFuel = Clip("OutOfFuel", rest[21]);
        AirBonus = Clip("AirBonus", rest[22]);
        Groan = Clip("Groan", rest[23]);
        Wind = new AudioClip("Wind", rest[24]);
        // The limit is set on each variant separately, not on the three shots as a group.
        foreach (var shot in Shots) shot.MaxStartsPerFrame = 1;
        Coin.MaxStartsPerFrame = 1;
        CalmMusic = new AudioClip("CalmMusic", calm);
        DriveMusic = new AudioClip("DriveMusic", drive);
    }

    /// <summary>Makes every sound: a fraction of a second of work, spread over the machine's cores.</summary>
    public static SoundBank Create() => new();

    /// <summary>Every clip, for checks.</summary>
    public IEnumerable<AudioClip> All()
    {
        // This list is kept by hand, so a new clip has to be added here as well or the checks will
        // miss it. It yields 29 clips: the 25 short sounds and the four made by tasks of their
        // own.
        yield return EngineLoop; yield return Screech; yield return NitroRoar; yield return Wind; yield return NitroWhoosh;
        foreach (var c in Hits) yield return c;
        foreach (var c in Shatters) yield return c;
        yield return StuckThump; yield return Coin;
        foreach (var c in Shots) yield return c;
        yield return BoxSmash; yield return Bump; yield return WallCrash; yield return FinishSting; yield return Fanfare;
        yield return Failure; yield return Click; yield return Purchase; yield return LowFuel; yield return OutOfFuel;
        yield return AirBonus; yield return Groan; yield return CalmMusic; yield return DriveMusic;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples);

    // ---- the car ----

    /// <summary>
    /// A four-cylinder beat: a resonant pulse per firing whose strength alternates between cylinders (the
    /// half-rate rumble), over a sub-octave sine and a little combustion noise. Two seconds hold a whole
    /// number of firings, so the loop has no seam; pitch moves it up the rev range.
    /// </summary>
    private static float[] MakeEngine()
    {
        var noise = new Noise(5);
        var body = new OnePole(900f);
        ReadOnlySpan<float> cylinders = [1f, 0.72f, 0.9f, 0.64f];
        // A lambda cannot capture a span, so the values are copied into an array.
        float[] strength = cylinders.ToArray();
        return Loop(2f, t =>
        {
            // The whole part of p counts firings and the fraction is the position within one. At t
            // = 0.06, p is 2.52: firing 2, just past halfway, with strength 0.9.
            float p = EngineIdleHz * t;
            int firing = (int)p;
            float local = p - firing;
            // The mask replaces a modulo and needs exactly four strengths. Two seconds hold 84
            // firings, or 21 full rounds of four, so the cylinder pattern also closes at the loop
            // point; a new idle frequency or length should keep that.
            float a = strength[firing & 3];
            float pulse = MathF.Exp(-local * 5.5f) * (MathF.Sin(Tau * local * 2.6f) + 0.45f * MathF.Sin(Tau * local * 6.3f));
            float crack = body.Low(noise.Next()) * MathF.Exp(-local * 14f) * 1.2f;
            float sub = MathF.Sin(Tau * EngineIdleHz * 0.5f * t) * 0.32f;
            float saw = Saw(p, 6) * 0.25f;
            return a * (pulse + crack) + sub + saw;
        }, 0.85f, 0.02f);
    }

    /// <summary>Rubber on tarmac: a wavering squeal over hiss.</summary>
    private static float[] MakeScreech()
    {
        var noise = new Noise(7);
        var hiss = new OnePole(3000f);
        float phase = 0f;
        return Loop(1.5f, t =>
        {
            float f = 1150f + 70f * MathF.Sin(Tau * 6f * t) + 40f * MathF.Sin(Tau * 2.3f * t);
            // Summing f / Rate keeps the wave continuous while the pitch wavers between about 1040
            // and 1260 Hz. Using f * t instead would make the pitch swings grow with time.
            phase += f / Rate;
            float squeal = MathF.Sin(Tau * phase) + 0.3f * MathF.Sin(Tau * 2.01f * phase);
            return squeal * 0.6f + hiss.High(noise.Next()) * 0.5f;
        }, 0.8f);
    }

    /// <summary>Air rushing past and tyres on tarmac: the bed under the engine that grows with speed.</summary>
    private static float[] MakeWind()
    {
        var noise = new Noise(13);
        var air = new OnePole(1200f);
        var rumble = new OnePole(180f);
        return Loop(3f, t =>
        {
            float n = noise.Next();
            // The two sines make one and two full turns in the three seconds, so the gust level
            // meets itself at the loop point. It moves between roughly 0.56 and 0.94.
            float gust = 0.75f + 0.25f * MathF.Sin(Tau * t / 3f) * MathF.Sin(Tau * 2f * t / 3f);
            return (air.Low(n) - rumble.Low(n) * 0.3f) * gust + rumble.Low(n) * 1.5f;
        }, 0.7f, 0.2f);
    }

    /// <summary>
    /// Layers filtered noise over two low tones a fifth apart. In 1.6 seconds the 55, 82.5 and 5 Hz
    /// sines make 88, 132 and 8 whole cycles, so they join up at the loop point; a different length
    /// has to keep whole cycles.
    /// </summary>
    private static float[] MakeNitroRoar()
    {
        var noise = new Noise(9);
        var low = new OnePole(500f);
        var mid = new OnePole(2500f);
        return Loop(1.6f, t =>
        {
            float n = noise.Next();
            float roar = low.Low(n) * 2.4f + (mid.Low(n) - low.Low(n) * 0.2f) * 0.6f;
            float rumble = MathF.Sin(Tau * 55f * t) * 0.35f + MathF.Sin(Tau * 82.5f * t) * 0.2f;
            return roar + rumble * (0.8f + 0.2f * MathF.Sin(Tau * 5f * t));
        }, 0.85f);
    }

    /// <summary>
    /// Opens a noise band over 0.8 seconds. The two smoothing steps are written out by hand because
    /// their coefficient k changes with each sample, from 0.03 to 0.48, and low minus band keeps
    /// what lies between them.
    /// </summary>
    private static float[] MakeWhoosh()
    {
        var noise = new Noise(3);
        float band = 0f, low = 0f;
        return Render(0.8f, t =>
        {
            float u = t / 0.8f;
            float k = 0.03f + 0.45f * u;
            float n = noise.Next();
            low += (n - low) * k;
            band += (low - band) * k * 0.5f;
            // The frequency inside this sine itself grows with t, so the pitch heard climbs twice
            // as fast as the expression suggests: from 60 to 240 Hz, not to 150.
            return (low - band) * Env(t, 0.08f, 3.5f) + MathF.Sin(Tau * (60f + 90f * u) * t) * 0.3f * Env(t, 0.05f, 4f);
        });
    }

    // ---- the road ----

    /// <summary>A body blow: a falling low tone, a muffled slap and a click at the front.</summary>
    private static float[] MakeHit(uint seed, float tune)
    {
        var noise = new Noise(seed);
        var slap = new OnePole(1400f * tune);
        float phase = 0f;
        return Render(0.38f, t =>
        {
            // Falls from 145 Hz towards 55 Hz, times tune. The phase is summed because the
            // frequency changes from sample to sample.
            float f = (55f + 90f * MathF.Exp(-t * 18f)) * tune;
            phase += f / Rate;
            float thump = MathF.Sin(Tau * phase) * Env(t, 0.002f, 11f);
            float body = slap.Low(noise.Next()) * Env(t, 0.001f, 30f) * 1.6f;
            // Draws a second noise value, so the click is independent of the slap above it. Adding
            // or dropping a draw changes the noise in both.
            float click = noise.Next() * Env(t, 0.0005f, 300f) * 0.4f;
            return thump + body + click;
        });
    }

    /// <summary>Heavier than a hit: a deep crunch, wet splatter and bony crackle spread over half a second.</summary>
    private static float[] MakeShatter(uint seed)
    {
        var noise = new Noise(seed);
        var crunch = new OnePole(800f);
        var crackle = new OnePole(5000f);
        float phase = 0f;
        var bursts = new float[6];
        // A separate generator sets the burst times, so they do not use up values from the noise
        // stream that is rendered.
        var r = new Noise(seed * 7);
        // Spaces six crackles about 0.08 seconds apart, from near 0.03 to near 0.43, each nudged a
        // little so they do not sound mechanical.
        for (int i = 0; i < bursts.Length; i++) bursts[i] = 0.03f + 0.08f * i + 0.02f * r.Next();
        return Render(0.75f, t =>
        {
            phase += (40f + 70f * MathF.Exp(-t * 9f)) / Rate;
            float deep = MathF.Sin(Tau * phase) * Env(t, 0.002f, 6f) * 1.1f;
            float n = noise.Next();
            float wet = crunch.Low(n) * Env(t, 0.003f, 7f) * 2f;
            float crack = 0f;
            // Before a burst begins, Env receives a negative time here. MakeBoxSmash, MakePurchase
            // and MakeDriveMusic pass such times too, so a change to Env must keep handling them.
            for (int i = 0; i < bursts.Length; i++) crack += Env(t - bursts[i], 0.001f, 60f);
            return deep + wet + crackle.High(n) * crack * 0.7f;
        });
    }

    /// <summary>
    /// A short soft knock. The falling term is multiplied by t and not summed as a phase, so the
    /// pitch starts at 110 Hz, dips to about 65 near 80 ms and then settles at 70.
    /// </summary>
    private static float[] MakeThump()
    {
        var noise = new Noise(41);
        var soft = new OnePole(500f);
        return Render(0.22f, t => MathF.Sin(Tau * (70f + 40f * MathF.Exp(-t * 25f)) * t) * Env(t, 0.003f, 18f) + soft.Low(noise.Next()) * Env(t, 0.002f, 35f) * 1.5f);
    }

    /// <summary>The two-note coin, soft-edged; the soundscape raises its pitch through a run of pickups.</summary>
    private static float[] MakeCoin()
        => Render(0.3f, t =>
        {
            float f = t < 0.065f ? 987.8f : 1318.5f;
            float local = t < 0.065f ? t : t - 0.065f;
            // The first note holds 0.055 seconds and releases over 0.01, so it has faded out
            // exactly at the 0.065 switch. That hides the jump in the wave when f changes; the
            // three times belong together.
            float env = t < 0.065f ? Note(t, 0.055f, 0.002f, 0.01f) : Env(local, 0.002f, 14f);
            return (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 3f * f * t)) * env;
        }, 0.8f);

    /// <summary>A gunshot: a bright crack over a short low boom.</summary>
    private static float[] MakeShot(uint seed, float tune)
    {
        var noise = new Noise(seed);
        var bright = new OnePole(2500f * tune);
        var boom = new OnePole(300f);
        return Render(0.2f, t =>
        {
            float n = noise.Next();
            // Crack and boom filter the same noise value, which ties them into one event. Tune
            // shifts the crack and the 90 Hz body but not the boom's filter.
            return bright.High(n) * Env(t, 0.0005f, 45f) + boom.Low(n) * Env(t, 0.001f, 22f) * 3f + MathF.Sin(Tau * 90f * tune * t) * Env(t, 0.001f, 30f) * 0.6f;
        });
    }

    /// <summary>Planks giving way: a knock and a few dry cracks.</summary>
    private static float[] MakeBoxSmash()
    {
        var noise = new Noise(51);
        var wood = new OnePole(1800f);
        ReadOnlySpan<float> cracksAt = [0f, 0.045f, 0.11f, 0.19f];
        float[] at = cracksAt.ToArray();
        return Render(0.5f, t =>
        {
            float n = wood.Low(noise.Next());
            float cracks = 0f;
            // Each later crack is weaker, with weights 1, 0.82, 0.64 and 0.46. A seventh crack
            // time would turn the weight negative.
            for (int i = 0; i < at.Length; i++) cracks += Env(t - at[i], 0.001f, 40f) * (1f - 0.18f * i);
            return n * cracks * 2f + MathF.Sin(Tau * 160f * t) * Env(t, 0.002f, 20f) * 0.7f;
        });
    }

    /// <summary>Metal against something solid: a thud and a clang of uneven partials.</summary>
    private static float[] MakeBump()
    {
        var noise = new Noise(61);
        var thud = new OnePole(400f);
        return Render(0.7f, t =>
        {
            // The higher partials fade faster, with decay rates rising from 9 to 22, so the clang
            // starts bright and ends dull.
            float clang = MathF.Sin(Tau * 211f * t) * Env(t, 0.001f, 9f) + 0.7f * MathF.Sin(Tau * 337f * t) * Env(t, 0.001f, 12f)
                        + 0.5f * MathF.Sin(Tau * 583f * t) * Env(t, 0.001f, 16f) + 0.35f * MathF.Sin(Tau * 911f * t) * Env(t, 0.001f, 22f);
            return clang * 0.6f + thud.Low(noise.Next()) * Env(t, 0.001f, 14f) * 3f + MathF.Sin(Tau * 60f * t) * Env(t, 0.002f, 10f);
        });
    }

    /// <summary>
    /// Layers a bump, a shatter and a box smash, each starting slightly later. The longest reaches
    /// 0.03 + 0.75 = 0.78 seconds, inside the 1.1 second buffer. Normalising comes last because the
    /// summed layers have no fixed peak.
    /// </summary>
    private static float[] MakeWallCrash()
    {
        var bump = MakeBump();
        var debris = MakeShatter(71);
        var crash = new float[(int)(1.1f * Rate)];
        MixInto(crash, bump, 0f, 0.8f);
        MixInto(crash, debris, 0.03f, 0.8f);
        MixInto(crash, MakeBoxSmash(), 0.12f, 0.5f);
        FadeEdges(crash, 0.003f);
        Normalise(crash, 0.9f);
        return crash;
    }

    // ---- the big moments ----

    /// <summary>Crossing the gate: a bright major stab over a rising cymbal swell.</summary>
    private static float[] MakeSting()
    {
        var noise = new Noise(81);
        var air = new OnePole(6000f);
        ReadOnlySpan<float> chord = [72f, 76f, 79f, 84f];
        float[] hz = new float[chord.Length];
        // Converted once up front, since the function below runs for each sample. The notes are a
        // C major chord, from about 523 to 1047 Hz.
        for (int i = 0; i < hz.Length; i++) hz[i] = MidiToHz(chord[i]);
        return Render(1.4f, t =>
        {
            float stab = 0f;
            for (int i = 0; i < hz.Length; i++) stab += Saw(hz[i] * t, 5);
            // The swell rises to 1 at 0.25 seconds and the decay starts from 1 at the same point,
            // so the two branches meet without a step.
            float cymbal = air.High(noise.Next()) * (t < 0.25f ? t / 0.25f : MathF.Exp(-(t - 0.25f) * 3f));
            return stab * Env(t, 0.01f, 2.2f) * 0.5f + cymbal * 0.9f;
        });
    }

    /// <summary>
    /// The win: a rising arpeggio into a held major chord, each note with a soft attack and release so
    /// nothing clicks, two and a half seconds long.
    /// </summary>
    private static float[] MakeFanfare()
    {
        var notes = new (float At, float Length, float Midi)[]
        {
            (0.00f, 0.16f, 60f), (0.15f, 0.16f, 64f), (0.30f, 0.16f, 67f), (0.45f, 0.30f, 72f),
            (0.80f, 1.50f, 72f), (0.80f, 1.50f, 76f), (0.80f, 1.50f, 79f), (0.80f, 1.50f, 48f),
        };
        // The chord starts at 0.8, holds 1.5 and releases over 0.3, which ends exactly at 2.6.
        // Longer notes need a longer render or they are cut off.
        return Render(2.6f, t =>
        {
            float v = 0f;
            foreach (var (at, length, midi) in notes)
            {
                float local = t - at;
                // The 0.3 is the release time passed to Note below. If only one of them changes,
                // tails are cut short or silent notes are computed.
                if (local < 0f || local > length + 0.3f) continue;
                float hz = MidiToHz(midi);
                // Vibrato fades in over the first half second of a note, so the short arpeggio
                // notes stay almost steady. It bends only the saw, not the sine beside it.
                float vibrato = 1f + 0.004f * MathF.Sin(Tau * 5.5f * local) * MathF.Min(1f, local * 2f);
                v += (Saw(hz * vibrato * local, 7) * 0.6f + MathF.Sin(Tau * hz * local) * 0.5f) * Note(local, length, 0.015f, 0.3f);
            }
            return v;
        });
    }

    /// <summary>
    /// Four falling notes, 0.28 seconds apart, each sagging slightly in pitch. The first three last
    /// 0.44 seconds with their release and so overlap the next one.
    /// </summary>
    private static float[] MakeFailure()
    {
        var notes = new (float At, float Midi)[] { (0f, 67f), (0.28f, 63f), (0.56f, 60f), (0.84f, 55f) };
        return Render(1.8f, t =>
        {
            float v = 0f;
            foreach (var (at, midi) in notes)
            {
                float local = t - at;
                if (local < 0f) continue;
                float hz = MidiToHz(midi) * (1f - 0.02f * MathF.Min(local, 1f));
                // The last note is recognised by its start time and held longer. The exact
                // comparison works because both sides are the same literal, so a new start time
                // must be entered in both places. It ends at 1.74, just inside the render.
                v += (MathF.Sin(Tau * hz * local) + 0.3f * Saw(hz * local, 4)) * Note(local, at == 0.84f ? 0.7f : 0.24f, 0.01f, 0.2f);
            }
            return v;
        }, 0.8f);
    }

    // ---- the panels ----

    private static float[] MakeClick()
        => Render(0.06f, t => (MathF.Sin(Tau * 1800f * t) * 0.6f + MathF.Sin(Tau * 650f * t)) * Env(t, 0.0008f, 90f), 0.7f);

    /// <summary>A purchase: a bright two-bell "ka-ching" rising to a ringing top.</summary>
    private static float[] MakePurchase()
    {
        var noise = new Noise(91);
        var snap = new OnePole(4000f);
        return Render(0.9f, t =>
        {
            float ka = snap.High(noise.Next()) * Env(t, 0.001f, 50f);
            float bell1 = (MathF.Sin(Tau * 1568f * t) + 0.4f * MathF.Sin(Tau * 3920f * t)) * Env(t - 0.06f, 0.002f, 6f);
            // The sines run from t = 0 and only the envelopes are delayed, which staggers the two
            // bells by 0.08 seconds. The second also decays more slowly, so it is the one left
            // ringing.
            float bell2 = (MathF.Sin(Tau * 2093f * t) + 0.4f * MathF.Sin(Tau * 5230f * t)) * Env(t - 0.14f, 0.002f, 4.5f);
            return ka * 0.8f + bell1 * 0.6f + bell2 * 0.7f;
        });
    }

    /// <summary>
    /// Two beeps, 880 Hz until 0.17 seconds and 660 Hz from 0.25 to 0.5. The multiplier runs at
    /// 2640 Hz, three times the first tone and four times the second, so the overtones it adds stay
    /// in tune with both.
    /// </summary>
    private static float[] MakeLowFuel()
        => Render(0.55f, t =>
        {
            float a = MathF.Sin(Tau * 880f * t) * Note(t, 0.14f, 0.005f, 0.03f);
            float b = MathF.Sin(Tau * 660f * t) * Note(t - 0.25f, 0.2f, 0.005f, 0.05f);
            return (a + b) * (1f + 0.3f * MathF.Sin(Tau * 3f * 880f * t));
        }, 0.7f);

    /// <summary>The engine dying: a few weaker, slower firings and a last clunk.</summary>
    private static float[] MakeSputter()
    {
        var noise = new Noise(101);
        var body = new OnePole(700f);
        ReadOnlySpan<float> firings = [0f, 0.12f, 0.27f, 0.46f, 0.72f];
        float[] at = firings.ToArray();
        return Render(1.3f, t =>
        {
            float v = 0f;
            for (int i = 0; i < at.Length; i++)
            {
                float local = t - at[i];
                if (local < 0f) continue;
                // Firings come at widening gaps, and each is lower and weaker than the last: 70 Hz
                // at full strength down to 38 Hz at 0.4. Earlier ones keep sounding, so their
                // tails add up.
                v += (MathF.Sin(Tau * (70f - 8f * i) * local) + body.Low(noise.Next()) * 2f) * Env(local, 0.002f, 16f) * (1f - 0.15f * i);
            }
            float clunk = MathF.Sin(Tau * 95f * (t - 1f)) * Env(t - 1f, 0.002f, 18f);
            return v + clunk * 0.8f;
        });
    }

    /// <summary>
    /// A rising chirp. Since f grows while also being multiplied by t, the pitch climbs faster than
    /// f alone: from 300 Hz to about 1000 Hz at 0.3 seconds. The note is silent by 0.57, before the
    /// render ends.
    /// </summary>
    private static float[] MakeAirBonus()
        => Render(0.6f, t =>
        {
            float f = 600f * MathF.Pow(2f, t / 0.3f);
            return MathF.Sin(Tau * f * t * 0.5f) * Note(t, 0.45f, 0.02f, 0.12f);
        }, 0.7f);

    /// <summary>A zombie's groan: a low, wavering, breathy vowel that slides down.</summary>
    private static float[] MakeGroan()
    {
        var noise = new Noise(121);
        var breath = new OnePole(900f);
        var formant = new OnePole(700f);
        float phase = 0f;
        return Render(1.1f, t =>
        {
            float f = 118f - 30f * t + 6f * MathF.Sin(Tau * 4.5f * t);
            phase += f / Rate;
            // Voice and breath are joined before the formant filter, so both take on the same
            // vowel colour.
            float voice = Saw(phase, 10) + 0.5f * breath.Low(noise.Next());
            return formant.Low(voice) * Note(t, 0.8f, 0.12f, 0.25f);
        }, 0.8f);
    }

    // ---- music ----

    // Both loops are eight seconds in A minor over Am F C G, so the mix can cross-fade between them.
    private static readonly float[] ChordRoots = [57f, 53f, 48f, 55f];
    /// <summary>
    /// One row of MIDI notes per bar, each beginning with the matching entry in ChordRoots. Callers
    /// mask the bar with 3 and pick tones modulo 3, so the table must stay four by three. Both
    /// music tasks read it at the same time, so it must not be written to.
    /// </summary>
    private static readonly float[][] ChordTones = [[57f, 60f, 64f], [53f, 57f, 60f], [48f, 52f, 55f], [55f, 59f, 62f]];

    /// <summary>The start screen's bed: soft pad chords and a slow plucked arpeggio.</summary>
    private static float[] MakeCalmMusic()
    {
        var pad = new OnePole(900f);
        return Loop(8f, t =>
        {
            // Bars last two seconds, and the mask keeps the index inside the table.
            int bar = (int)(t / 2f) & 3;
            float inBar = t - 2f * (int)(t / 2f);
            float v = 0f;
            foreach (var note in ChordTones[bar])
            {
                float hz = MidiToHz(note);
                // Two saws 0.3 percent apart drift in and out of phase, which gives the pad its
                // slow shimmer.
                v += (Saw(hz * t, 5) + Saw(hz * 1.003f * t, 5)) * 0.5f;
            }
            // Rises over the first 0.4 seconds, holds at full, then falls to 0.35 over the bar's
            // last 0.195 seconds.
            float chordEnv = MathF.Min(1f, inBar / 0.4f) * MathF.Min(1f, (2f - inBar) / 0.3f + 0.35f);
            float bed = pad.Low(v) * chordEnv * 0.6f;
            int step = (int)(inBar / 0.25f);
            float local = inBar - step * 0.25f;
            // Eight plucks a bar walk the three tones, with steps 3 to 5 an octave up. The first
            // bar plays 57, 60, 64, 69, 72, 76, 57, 60.
            float arp = MidiToHz(ChordTones[bar][step % 3] + 12f * ((step / 3) & 1));
            float pluck = MathF.Sin(Tau * arp * t) * Env(local, 0.004f, 9f) * 0.35f;
            return bed + pluck;
        }, 0.55f, 0.1f);
    }

    /// <summary>Driving: kick on the beat, snare on two and four, hats on the eighths, a pumping bass.</summary>
    private static float[] MakeDriveMusic()
    {
        var noise = new Noise(111);
        var hat = new OnePole(7000f);
        var snare = new OnePole(2500f);
        var bassTone = new OnePole(600f);
        var pad = new OnePole(1400f);
        return Loop(8f, t =>
        {
            const float beat = 0.5f;
            // Half-second beats, four to a bar, give the same two-second bars as the calm loop, so
            // the chords line up in a cross-fade. At t = 5.3, b is 10, inBeat 0.3 and bar 2.
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            int bar = (b / 4) & 3;
            float n = noise.Next();
            float kick = MathF.Sin(Tau * (45f + 80f * MathF.Exp(-inBeat * 30f)) * inBeat) * Env(inBeat, 0.001f, 9f);
            // Counting from zero, odd beats are the second and fourth of a bar. Snare and hats
            // share the one noise value drawn above.
            float sn = (b & 1) == 1 ? (snare.High(n) * 0.8f + MathF.Sin(Tau * 190f * inBeat) * 0.5f) * Env(inBeat, 0.001f, 16f) : 0f;
            float inEighth = inBeat < beat / 2f ? inBeat : inBeat - beat / 2f;
            float hats = hat.High(n) * Env(inEighth, 0.0005f, 60f) * 0.35f;
            float bassHz = MidiToHz(ChordRoots[bar] - 12f);
            // The tone runs on from t while its envelope restarts on each eighth, and that is what
            // makes the bass pump.
            float bass = bassTone.Low(Saw(bassHz * t, 8)) * Env(inEighth, 0.003f, 5f) * 1.6f;
            float chord = 0f;
            foreach (var note in ChordTones[bar]) chord += Saw(MidiToHz(note + 12f) * t, 4);
            // Shifting by half a beat puts the chord stab on the off-beat, between the kicks.
            float stab = pad.Low(chord) * Env(inBeat - beat / 2f, 0.004f, 10f) * 0.25f;
            return kick * 0.9f + sn * 0.6f + hats + bass + stab;
        }, 0.6f, 0.02f);
    }
}
