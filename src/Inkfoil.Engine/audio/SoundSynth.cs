namespace Inkfoil.Engine;

/// <summary>The game's sounds, made at start-up.</summary>
public sealed class SoundBank
{
    public required AudioClip Clash { get; init; }
    public required AudioClip Impact { get; init; }
    public required AudioClip Explode { get; init; }
    public required AudioClip ArrowWhoosh { get; init; }
    public required AudioClip Coin { get; init; }
    public required AudioClip Click { get; init; }
    public required AudioClip Music { get; init; }

    public IEnumerable<AudioClip> All => new[] { Clash, Impact, Explode, ArrowWhoosh, Coin, Click, Music };
}

/// <summary>
/// Synthesises every sound the game plays, so no audio files ship with it. Deterministic: the same
/// samples on every run. Each effect is normalised, starts and ends at silence, and never clips.
/// </summary>
public static class SoundSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float Tau = MathF.PI * 2f;

    public static SoundBank BuildAll() => new()
    {
        Clash = Clash(),
        Impact = Impact(),
        Explode = Explode(),
        ArrowWhoosh = ArrowWhoosh(),
        Coin = Coin(),
        Click = Click(),
        Music = Music(),
    };

    /// <summary>Sword on sword: a bright inharmonic ring (a struck bar's modes) over a short scrape.</summary>
    public static AudioClip Clash()
    {
        var s = new float[Samples(0.45f)];
        // Free-bar mode ratios give the metallic, not-quite-musical ring.
        float f0 = 1240f;
        ReadOnlySpan<float> ratio = stackalloc float[] { 1f, 2.756f, 5.404f, 8.933f };
        ReadOnlySpan<float> amp = stackalloc float[] { 1f, 0.55f, 0.28f, 0.1f };
        ReadOnlySpan<float> decay = stackalloc float[] { 0.13f, 0.085f, 0.05f, 0.03f };
        for (int p = 0; p < ratio.Length; p++)
        {
            float f = f0 * ratio[p];
            if (f > 16000f) continue;
            // A slightly detuned twin makes the ring shimmer.
            AddSine(s, 0, s.Length, f, 0f, amp[p], decay[p], 0f, 0f);
            AddSine(s, 0, s.Length, f * 1.0035f, 1.3f, 0.6f * amp[p], decay[p], 0f, 0f);
        }
        var noise = new Noise(11);
        float hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            hp = 0.7f * (hp + n - prev); // high-passed noise: the scrape of the edges
            prev = n;
            s[i] += 0.9f * hp * MathF.Exp(-t / 0.012f);
        }
        Attack(s, 0.0015f);
        Finish(s, 0.85f, 0.03f);
        return new AudioClip("Clash", s);
    }

    /// <summary>A body hit: a low falling thump with a soft burst of noise.</summary>
    public static AudioClip Impact()
    {
        var s = new float[Samples(0.22f)];
        var noise = new Noise(23);
        float phase = 0f, lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 55f + 95f * MathF.Exp(-t / 0.03f);
            phase += Tau * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.06f);
            lp += 0.12f * (noise.Next() - lp);
            float slap = lp * MathF.Exp(-t / 0.018f) * 2.2f;
            s[i] = thump + slap;
        }
        Attack(s, 0.002f);
        Finish(s, 0.9f, 0.03f);
        return new AudioClip("Impact", s);
    }

    /// <summary>A bomb: a noise burst whose brightness falls away over a low rumble.</summary>
    public static AudioClip Explode()
    {
        var s = new float[Samples(0.85f)];
        var noise = new Noise(37);
        float lp1 = 0f, lp2 = 0f, r1 = 0f, r2 = 0f, crackle = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float cutoff = 300f + 2600f * MathF.Exp(-t / 0.12f);
            float a = 1f - MathF.Exp(-Tau * cutoff / Rate);
            float n = noise.Next();
            lp1 += a * (n - lp1);
            lp2 += a * (lp1 - lp2);
            // Rumble: heavily low-passed noise plus a falling sub tone.
            r1 += 0.004f * (n - r1);
            r2 += 0.004f * (r1 - r2);
            float sub = MathF.Sin(Tau * (38f + 30f * MathF.Exp(-t / 0.2f)) * t);
            if (noise.Next() > 0.9985f - 0.002f * MathF.Exp(-t / 0.2f)) crackle = 1f;
            crackle *= 0.93f;
            float body = lp2 * 1.6f * MathF.Exp(-t / 0.22f);
            float rumble = (r2 * 30f + 0.45f * sub) * MathF.Exp(-t / 0.35f);
            s[i] = body + rumble + 0.25f * crackle * lp1 * MathF.Exp(-t / 0.3f);
        }
        Attack(s, 0.004f);
        Finish(s, 0.9f, 0.12f);
        return new AudioClip("Explode", s);
    }

    /// <summary>An arrow leaving the bow: band-passed noise sweeping up and fading, with a soft string twang.</summary>
    public static AudioClip ArrowWhoosh()
    {
        var s = new float[Samples(0.35f)];
        var noise = new Noise(41);
        float low = 0f, band = 0f;
        float dur = s.Length / (float)Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = t / dur;
            float fc = 700f + 2600f * x * x;
            // State-variable band-pass, moderate Q.
            float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
            float high = noise.Next() - low - 0.55f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Sin(MathF.PI * MathF.Pow(x, 0.6f));
            float twang = MathF.Sin(Tau * 196f * t) * MathF.Exp(-t / 0.05f) * 0.35f;
            s[i] = band * env * env + twang;
        }
        Attack(s, 0.003f);
        Finish(s, 0.8f, 0.04f);
        return new AudioClip("ShootArrow", s);
    }

    /// <summary>A coin: two bright bell tones, the second a fourth up.</summary>
    public static AudioClip Coin()
    {
        var s = new float[Samples(0.32f)];
        AddBell(s, 0f, 987.77f, 0.09f, 0.8f);     // B5
        AddBell(s, 0.075f, 1318.5f, 0.14f, 1f);   // E6
        Attack(s, 0.002f);
        Finish(s, 0.75f, 0.05f);
        return new AudioClip("CollectMoney", s);
    }

    /// <summary>A short soft tick for buttons.</summary>
    public static AudioClip Click()
    {
        var s = new float[Samples(0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(Tau * 1800f * t) * MathF.Exp(-t / 0.008f) + 0.4f * MathF.Sin(Tau * 900f * t) * MathF.Exp(-t / 0.012f);
        }
        Attack(s, 0.001f);
        Finish(s, 0.6f, 0.01f);
        return new AudioClip("Click", s);
    }

    /// <summary>
    /// A cheerful 19.2 s loop at 100 beats a minute: plucked arpeggios over a round bass, C-G-Am-F twice with
    /// a small melodic change the second time. Notes that ring past the end wrap to the start, so it loops
    /// without a seam.
    /// </summary>
    public static AudioClip Music()
    {
        const float beat = 0.6f;
        const int bars = 8;
        var s = new float[Samples(beat * 4 * bars)];
        // MIDI note numbers: chord tones per bar (root, third, fifth, octave) and the bass root.
        int[][] chords =
        {
            new[] { 60, 64, 67, 72 }, new[] { 59, 62, 67, 71 }, new[] { 60, 64, 69, 72 }, new[] { 60, 65, 69, 72 },
            new[] { 60, 64, 67, 72 }, new[] { 59, 62, 67, 74 }, new[] { 60, 64, 69, 76 }, new[] { 60, 65, 69, 77 },
        };
        int[] bass = { 36, 43, 45, 41, 36, 43, 45, 41 };
        int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 3 };
        var rng = new Noise(53);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                int note = chords[bar][pattern[e]] + 12;
                float accent = e % 2 == 0 ? 1f : 0.7f;
                Pluck(s, barStart + e * beat / 2f, Midi(note), 0.55f * accent, 0.9f, rng);
            }
            // Bass on beats 1 and 3, a passing fifth on the "and" of 4.
            BassNote(s, barStart, Midi(bass[bar]), 0.9f, 1.1f);
            BassNote(s, barStart + 2 * beat, Midi(bass[bar]), 0.75f, 1.0f);
            BassNote(s, barStart + 3.5f * beat, Midi(bass[bar] + 7), 0.5f, 0.5f);
        }
        Normalise(s, 0.6f);
        return new AudioClip("Music", s, Rate, isLoop: true);
    }

    /// <summary>
    /// The fight's loop: 15 s at 128 beats a minute in A minor (Am-F-C-G twice), a soft four-on-the-floor kick,
    /// off-beat hats, a pulsing bass in eighths and sixteenth-note plucks that climb the second time round.
    /// Everything wraps past the end, so it loops without a seam.
    /// </summary>
    public static AudioClip FightMusic()
    {
        const float beat = 60f / 128f;
        const int bars = 8;
        var s = new float[Samples(beat * 4 * bars)];
        int[][] chords =
        {
            new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 60, 64, 67 }, new[] { 55, 59, 62, 67 },
            new[] { 57, 60, 64, 72 }, new[] { 53, 57, 60, 69 }, new[] { 55, 60, 64, 72 }, new[] { 55, 59, 62, 71 },
        };
        int[] bass = { 33, 29, 36, 31, 33, 29, 36, 31 };
        int[] pattern = { 0, 2, 1, 3, 2, 1, 3, 2 };
        var rng = new Noise(97);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            for (int e = 0; e < 16; e++)
            {
                // Sixteenths, the notes on the beat a little louder.
                int note = chords[bar][pattern[e % 8]] + 12;
                float accent = e % 4 == 0 ? 1f : e % 2 == 0 ? 0.75f : 0.55f;
                Pluck(s, barStart + e * beat / 4f, Midi(note), 0.42f * accent, 0.45f, rng);
            }
            for (int e = 0; e < 8; e++)
            {
                int root = bass[bar] + (e % 2 == 1 ? 12 : 0);
                BassNote(s, barStart + e * beat / 2f, Midi(root), e % 2 == 0 ? 0.8f : 0.55f, beat / 2f * 0.9f);
            }
            for (int b = 0; b < 4; b++)
            {
                Kick(s, barStart + b * beat, 0.55f);
                Hat(s, barStart + (b + 0.5f) * beat, 0.16f, rng);
            }
        }
        Normalise(s, 0.55f);
        return new AudioClip("FightMusic", s, Rate, isLoop: true);
    }

    // A soft kick: a sine falling from 120 Hz to 50 Hz over a few hundredths of a second, wrapping past the end.
    private static void Kick(float[] s, float start, float amp)
    {
        int i0 = (int)(start * Rate), n = (int)(0.22f * Rate);
        double phase = 0;
        int j = i0 % s.Length;
        for (int i = 0; i < n; i++, j++)
        {
            if (j == s.Length) j = 0;
            float t = i / (float)Rate;
            float f = 50f + 70f * MathF.Exp(-t / 0.025f);
            phase += Tau * f / Rate;
            float a = MathF.Min(1f, i / 60f) * MathF.Exp(-t / 0.07f);
            s[j] += amp * a * (float)Math.Sin(phase);
        }
    }

    // A closed hat: high-passed noise that dies in a few hundredths of a second.
    private static void Hat(float[] s, float start, float amp, Noise rng)
    {
        int i0 = (int)(start * Rate), n = (int)(0.06f * Rate);
        float prev = 0f, hp = 0f;
        int j = i0 % s.Length;
        for (int i = 0; i < n; i++, j++)
        {
            if (j == s.Length) j = 0;
            float x = rng.Next();
            hp = 0.6f * (hp + x - prev);
            prev = x;
            float t = i / (float)Rate;
            s[j] += amp * hp * MathF.Min(1f, i / 20f) * MathF.Exp(-t / 0.012f);
        }
    }

    // ---------------- building blocks ----------------

    private static int Samples(float seconds) => (int)(seconds * Rate);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddBell(float[] s, float start, float f, float decay, float amp)
    {
        int i0 = (int)(start * Rate);
        int n = s.Length - i0;
        AddSine(s, i0, n, f, 0f, amp, decay, 0.002f, 0f);
        AddSine(s, i0, n, 2f * f, 0f, 0.3f * amp, 0.04f, 0.002f, 0f);
        AddSine(s, i0, n, 3.01f * f, 0f, 0.08f * amp, decay, 0.002f, 0f);
    }

    /// <summary>
    /// Mixes in an exponentially decaying sine (time constant <paramref name="tau"/> seconds) with linear attack and
    /// release ramps, wrapping past the end of the buffer. A rotating phasor keeps this to a few multiplies a sample.
    /// </summary>
    private static void AddSine(float[] s, int i0, int n, float f, float phase, float amp, float tau, float attack, float release)
    {
        double w = 2.0 * Math.PI * f / Rate;
        double cr = Math.Cos(w), sr = Math.Sin(w);
        double x = Math.Cos(phase), y = Math.Sin(phase);
        double e = amp, d = Math.Exp(-1.0 / (tau * Rate));
        int na = (int)(attack * Rate), nr = (int)(release * Rate);
        int j = i0 % s.Length;
        for (int i = 0; i < n; i++, j++)
        {
            if (j == s.Length) j = 0;
            double g = e;
            if (i < na) g *= i / (double)na;
            if (i >= n - nr) g *= (n - i) / (double)nr;
            s[j] += (float)(g * y);
            double nx = x * cr - y * sr;
            y = x * sr + y * cr;
            x = nx;
            e *= d;
        }
    }

    /// <summary>A Karplus-Strong plucked string, mixed in with wrap-around so loops stay seamless.</summary>
    private static void Pluck(float[] s, float start, float f, float amp, float ring, Noise rng)
    {
        int period = Math.Max(2, (int)MathF.Round(Rate / f));
        var buf = new float[period];
        // Softened excitation: low-passed noise gives a mellow pluck rather than a harsh one.
        float lp = 0f;
        for (int i = 0; i < period; i++) { lp += 0.5f * (rng.Next() - lp); buf[i] = lp; }
        int n = (int)(ring * Rate);
        int i0 = (int)(start * Rate);
        int idx = 0;
        float decay = 0.996f;
        int j = i0 % s.Length;
        for (int i = 0; i < n; i++, j++)
        {
            if (j == s.Length) j = 0;
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = buf[idx];
            buf[idx] = decay * 0.5f * (buf[idx] + buf[next]);
            idx = next;
            float fade = i > n - 2000 ? (n - i) / 2000f : 1f;
            float a = MathF.Min(1f, i / 40f);
            s[j] += amp * v * fade * a;
        }
    }

    private static void BassNote(float[] s, float start, float f, float amp, float length)
    {
        int i0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        float release = 3000f / Rate;
        AddSine(s, i0, n, f, 0f, amp * 0.55f, 0.35f, 0.006f, release);
        // The second harmonic fades faster than the body (1 / (1/0.35 + 1/0.1) s).
        AddSine(s, i0, n, 2f * f, 0f, amp * 0.55f * 0.25f, 0.0778f, 0.006f, release);
    }

    private static void Attack(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, Math.Max(1, (int)(seconds * Rate)));
        for (int i = 0; i < n; i++) s[i] *= i / (float)n;
    }

    /// <summary>Fades the tail to silence and scales the peak to <paramref name="peak"/>.</summary>
    private static void Finish(float[] s, float peak, float fadeSeconds)
    {
        int n = Math.Min(s.Length, (int)(fadeSeconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[s.Length - 1 - i] *= k * k;
        }
        Normalise(s, peak);
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Small deterministic noise source in -1..1.</summary>
    private sealed class Noise
    {
        private uint _state;
        public Noise(uint seed) { _state = seed * 747796405u + 2891336453u; }

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
