using System.Runtime.CompilerServices;

/// <summary>
/// Seeded random numbers for the synthesiser (SplitMix64). Our own generator rather than
/// System.Random so a seed gives the same sound on every runtime.
/// </summary>
internal sealed class SynthRandom
{
    ulong _state;

    public SynthRandom(ulong seed) => _state = seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Bipolar() => NextDouble() * 2.0 - 1.0;

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>Waiting time of a Poisson process with the given rate per second.</summary>
    public double Exponential(double rate) => -Math.Log(1.0 - NextDouble()) / rate;
}
