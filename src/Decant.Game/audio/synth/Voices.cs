using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The instruments every clip is played on. Struck ones (kalimba, marimba, glass, bell) are sums of
/// exponentially decaying partials; held ones (pad, bass, brass) read a band-limited wave table
/// under an envelope. Every voice adds into a buffer, starts from silence and ends in silence.
/// </summary>
internal static class Voices
{
    const int Rate = ClipTools.SampleRate;
    const double Nyquist = 0.45 * Rate;

    /// <summary>One partial of a struck body: frequency ratio, level, decay time (s), optional detune.</summary>
    public readonly record struct Partial(double Ratio, double Level, double Tau, double DetuneHz = 0);

    // Tine: strong fundamental, a bright inharmonic overtone that dies fast gives the pluck.
    public static readonly Partial[] Kalimba =
    {
        new(1.0, 1.0, 1.1), new(2.0, 0.05, 0.35), new(5.93, 0.20, 0.09), new(13.1, 0.04, 0.02),
    };

    // Tuned bar: overtones two octaves up and a bit over three, soft mallet.
    public static readonly Partial[] Marimba =
    {
        new(1.0, 1.0, 0.55), new(4.0, 0.26, 0.11), new(9.9, 0.05, 0.03),
    };

    // Struck glass: split mode pairs beat slowly against each other, which is what sounds "glassy".
    public static readonly Partial[] Glass =
    {
        new(1.0, 1.0, 0.9), new(1.0, 0.55, 0.9, 1.7), new(2.0, 0.10, 0.45),
        new(2.92, 0.30, 0.30), new(2.92, 0.18, 0.30, 2.3), new(5.40, 0.10, 0.10), new(8.7, 0.04, 0.04),
    };

    // Soft music-box bell for quiet accompaniment.
    public static readonly Partial[] Bell =
    {
        new(1.0, 1.0, 1.6), new(2.0, 0.30, 0.8), new(3.0, 0.10, 0.4), new(4.16, 0.06, 0.22), new(5.43, 0.03, 0.1),
    };

    /// <summary>
    /// A struck note: each partial a damped sine. <paramref name="tauScale"/> shortens or
    /// lengthens every decay.
    /// </summary>
    public static void Strike(float[] buffer, int start, double freq, double amp, Partial[] partials,
        double attackSeconds, double tauScale = 1.0)
    {
        if (start < 0 || start >= buffer.Length) return;
        int attack = Math.Max(1, ClipTools.Samples(attackSeconds));
        foreach (var p in partials)
        {
            double f = freq * p.Ratio + p.DetuneHz;
            double level = amp * p.Level;
            if (f >= Nyquist || f > 14000 || level <= Floor) continue;
            double tau = p.Tau * tauScale;
            // Until the partial has fallen below the floor.
            int length = (int)Math.Min(buffer.Length - start, tau * Rate * Math.Log(level / Floor));
            DampedSine(buffer.AsSpan(start, length), level, 2 * Math.PI * f / Rate, Math.Exp(-1.0 / (tau * Rate)), attack);
        }
    }

    /// <summary>Below this a partial is cut: about −80 dB, under the 16-bit noise floor once mixed.</summary>
    const double Floor = 1e-4;

    /// <summary>
    /// Adds level·r^n·sin(w·n) to <paramref name="output"/>, faded in over <paramref name="attack"/>
    /// samples. After the attack it is the imaginary part of a phasor turned by r·e^(iw) each sample;
    /// a vector holds consecutive samples' phasors and every lane is turned by the same power, so
    /// the loop has no dependency between samples and no sine call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DampedSine(Span<float> output, double level, double w, double r, int attack)
    {
        int head = Math.Min(attack, output.Length);
        for (int n = 0; n < head; n++) output[n] += (float)(level * Math.Pow(r, n) * Math.Sin(w * n) * Ramp(n, attack));

        int lanes = Vector<double>.Count, block = 2 * lanes, n0 = head;
        if (output.Length - n0 >= block && Vector.IsHardwareAccelerated)
        {
            Span<double> re = stackalloc double[block], im = stackalloc double[block];
            for (int k = 0; k < block; k++)
            {
                double m = level * Math.Pow(r, n0 + k);
                re[k] = m * Math.Cos(w * (n0 + k));
                im[k] = m * Math.Sin(w * (n0 + k));
            }
            double turn = Math.Pow(r, block);
            n0 = TurnPhasors(output, n0, new Vector<double>(re), new Vector<double>(re[lanes..]), new Vector<double>(im),
                new Vector<double>(im[lanes..]), new Vector<double>(turn * Math.Cos(w * block)), new Vector<double>(turn * Math.Sin(w * block)));
        }
        for (int n = n0; n < output.Length; n++) output[n] += (float)(level * Math.Pow(r, n) * Math.Sin(w * n));
    }

    /// <summary>The vector loop of <see cref="DampedSine"/>, apart so its vectors stay in registers. Returns where it stopped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int TurnPhasors(Span<float> output, int n0, Vector<double> reLo, Vector<double> reHi, Vector<double> imLo,
        Vector<double> imHi, Vector<double> stepRe, Vector<double> stepIm)
    {
        int block = 2 * Vector<double>.Count;
        for (; n0 + block <= output.Length; n0 += block)
        {
            var target = output.Slice(n0, block);
            (Vector.Narrow(imLo, imHi) + new Vector<float>(target)).CopyTo(target);
            var re = reLo * stepRe - imLo * stepIm;
            imLo = reLo * stepIm + imLo * stepRe;
            reLo = re;
            re = reHi * stepRe - imHi * stepIm;
            imHi = reHi * stepIm + imHi * stepRe;
            reHi = re;
        }
        return n0;
    }

    /// <summary>Struck-note decay that shortens as pitch rises, as on real bars and tines.</summary>
    public static double PitchTau(double freq, double reference, double exponent) => Math.Pow(reference / freq, exponent);

    /// <summary>
    /// Warm sustained chord: each note two slightly detuned table voices, under one slow swell and
    /// release shared by the chord.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] buffer, int start, int holdSamples, ReadOnlySpan<double> freqs, double amp, double attack,
        double release, double phaseSeed)
    {
        int attackN = Math.Max(1, ClipTools.Samples(attack));
        int releaseN = Math.Max(1, ClipTools.Samples(release));
        int hold = Math.Max(holdSamples, attackN);
        int total = Math.Min(hold + releaseN, buffer.Length - start);
        if (start < 0 || total <= 0) return;
        double detune = Math.Pow(2, 6 / 1200.0);
        int voices = freqs.Length * 2;
        Span<uint> phase = stackalloc uint[voices];
        Span<uint> step = stackalloc uint[voices];
        for (int v = 0; v < voices; v++)
        {
            double f = freqs[v / 2] * (v % 2 == 0 ? 1 / detune : detune);
            step[v] = WaveTables.Step(f);
            phase[v] = (uint)(Frac(phaseSeed * (0.618 + 0.1 * v)) * 4294967296.0);
        }
        double lfoStep = 2 * Math.PI * (0.17 + 0.05 * Frac(phaseSeed * 0.77)) / Rate * 64, lfo = phaseSeed;
        var output = buffer.AsSpan(start, total);
        var table = WaveTables.Pad;
        double gain = 0.5 * amp, level = 0;
        for (int n = 0; n < output.Length; n++)
        {
            if ((n & 63) == 0)
            {
                level = gain * (1 + 0.12 * Math.Sin(lfo));
                lfo += lfoStep;
            }
            double env = n < attackN ? Ramp(n, attackN) : n < hold ? 1 : 1 - Ramp(n - hold, releaseN);
            double sum = 0;
            for (int v = 0; v < voices; v++)
            {
                sum += table.Read(phase[v]);
                phase[v] += step[v];
            }
            output[n] += (float)(sum * env * level);
        }
    }

    /// <summary>Round bass: sine with a little second and third harmonic so small speakers show it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(float[] buffer, int start, int holdSamples, double freq, double amp)
    {
        int attackN = ClipTools.Samples(0.03), releaseN = ClipTools.Samples(0.35);
        int hold = Math.Max(holdSamples, attackN);
        uint step = WaveTables.Step(freq), phase = 0;
        // Settles from full level to three quarters with a 0.4 s time constant after the attack.
        double excess = 0.25, fall = Math.Exp(-1.0 / (0.4 * Rate)), level = 1;
        for (int n = 0; n < hold + releaseN; n++)
        {
            int i = start + n;
            if (i >= buffer.Length) break;
            if (n >= attackN && n < hold) { excess *= fall; level = 0.75 + excess; }
            double env = n < attackN ? Ramp(n, attackN) : n < hold ? level : level * (1 - Ramp(n - hold, releaseN));
            if (i >= 0) buffer[i] += (float)(WaveTables.Bass.Read(phase) * env * amp);
            phase += step;
        }
    }

    /// <summary>
    /// Soft brass: a saw-like table through a low-pass whose opening follows the attack, with a
    /// touch of late vibrato. Used only in fanfares.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(float[] buffer, int start, int holdSamples, double freq, double amp)
    {
        int attackN = ClipTools.Samples(0.03), releaseN = ClipTools.Samples(0.25);
        int hold = Math.Max(holdSamples, attackN);
        uint phase = 0;
        var lowA = new OnePole(Rate, freq);
        var lowB = new OnePole(Rate, freq);
        double vibrato = 1;
        for (int n = 0; n < hold + releaseN; n++)
        {
            int i = start + n;
            if (i >= buffer.Length) break;
            double t = (double)n / Rate;
            double env = n < attackN ? Ramp(n, attackN) : n < hold ? 1 : 1 - Ramp(n - hold, releaseN);
            if ((n & 15) == 0)
            {
                double open = (1 - Math.Exp(-t / 0.025)) * (0.45 + 0.55 * Math.Exp(-t / 0.35));
                double cutoff = freq * (1.2 + 5.0 * open);
                lowA.SetCutoff(Rate, cutoff); lowB.SetCutoff(Rate, cutoff);
                vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.25) / 0.3, 0, 1);
            }
            double s = lowB.Process(lowA.Process(WaveTables.Brass.Read(phase)));
            if (i >= 0) buffer[i] += (float)(s * env * amp);
            phase += WaveTables.Step(freq * vibrato);
        }
    }

    /// <summary>0 → 1 over length samples along a smooth S (smoothstep: no corner at either end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Ramp(int n, int length)
    {
        double x = Math.Min(n, length) / (double)length;
        return x * x * (3 - 2 * x);
    }

    static double Frac(double x) => x - Math.Floor(x);

}

/// <summary>
/// One period of a band-limited wave, read with linear interpolation. Phases are 32-bit fixed
/// point (a full turn is 2^32), so they wrap by themselves.
/// </summary>
internal sealed class WaveTables
{
    const int Bits = 12, Size = 1 << Bits, FractionBits = 32 - Bits;
    const double FractionScale = 1.0 / (1 << FractionBits);

    // Harmonic levels fall as 1/n^1.7: mellow, no buzz.
    public static readonly WaveTables Pad = new(10, n => Math.Pow(n, -1.7));
    public static readonly WaveTables Bass = new(3, n => n switch { 1 => 1.0, 2 => 0.22, _ => 0.06 });
    public static readonly WaveTables Brass = new(16, n => 1.0 / n);

    readonly float[] _table = new float[Size + 1];

    WaveTables(int harmonics, Func<int, double> level)
    {
        var sine = new double[Size];
        for (int i = 0; i < Size; i++) sine[i] = Math.Sin(2 * Math.PI * i / Size);
        var wave = new double[Size];
        for (int n = 1; n <= harmonics; n++)
        {
            double l = level(n);
            for (int i = 0; i < Size; i++) wave[i] += l * sine[n * i % Size];
        }
        double max = wave.Max(Math.Abs);
        for (int i = 0; i < Size; i++) _table[i] = (float)(wave[i] / max);
        _table[Size] = _table[0];
    }

    /// <summary>Phase step per sample for a frequency.</summary>
    public static uint Step(double freq) => (uint)(freq / ClipTools.SampleRate * 4294967296.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Read(uint phase)
    {
        int i = (int)(phase >> FractionBits);
        double f = (phase & ((1u << FractionBits) - 1)) * FractionScale;
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }
}
