/*
 * Filters a signal one sample at a time, carrying state between calls, so each signal needs its
 * own instance and its samples in order. A Biquad outputs zero until a Set method fills its
 * coefficients; those methods leave the history alone, so a cutoff can move mid-signal. OnePole is
 * a mutable struct, so a copy runs on with separate state.
 */
using System.Runtime.CompilerServices;

/// <summary>Second-order filter (audio-cookbook coefficients), double precision state.</summary>
internal sealed class Biquad
{
    double _b0, _b1, _b2, _a1, _a2;
    double _x1, _x2, _y1, _y2;

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandPass(double sampleRate, double centre, double q)
    {
        // The cap keeps w below π: at 44100 Hz, a centre above 19845 Hz is treated as 19845.
        double w = 2 * Math.PI * Math.Min(centre, 0.45 * sampleRate) / sampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        _b0 = alpha / a0; _b1 = 0; _b2 = -alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0; _a2 = (1 - alpha) / a0;
    }

    public void SetLowPass(double sampleRate, double cutoff, double q = 0.7071)
    {
        double w = 2 * Math.PI * Math.Min(cutoff, 0.45 * sampleRate) / sampleRate;
        double alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        double a0 = 1 + alpha;
        _b0 = (1 - cos) / 2 / a0; _b1 = (1 - cos) / a0; _b2 = _b0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public void SetHighPass(double sampleRate, double cutoff, double q = 0.7071)
    {
        double w = 2 * Math.PI * cutoff / sampleRate;
        double alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        double a0 = 1 + alpha;
        // The b terms sum to zero, so a constant input decays to silence.
        _b0 = (1 + cos) / 2 / a0; _b1 = -(1 + cos) / a0; _b2 = _b0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values shift first, or x[n−1] would be overwritten before it is kept.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>
    /// Clears only the history; the coefficients stay.
    /// </summary>
    public void Reset() => _x1 = _x2 = _y1 = _y2 = 0;
}

/// <summary>One-pole low-pass: cheap smoothing of noise and control signals.</summary>
internal struct OnePole
{
    double _a, _y;

    public OnePole(double sampleRate, double cutoff) { _a = Coefficient(sampleRate, cutoff); _y = 0; }

    public void SetCutoff(double sampleRate, double cutoff) => _a = Coefficient(sampleRate, cutoff);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double x) => _y += _a * (x - _y);

    /// <summary>
    /// Share of the remaining gap closed per sample: 1000 Hz at 44100 Hz gives about 0.133.
    /// </summary>
    static double Coefficient(double sampleRate, double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
}
