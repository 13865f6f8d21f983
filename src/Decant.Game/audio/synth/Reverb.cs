using System.Runtime.CompilerServices;

/// <summary>
/// A small room reverb: eight damped feedback combs in parallel, then four all-passes (the classic
/// Schroeder–Moorer layout). Gives plucks and chimes the soft tail that makes them sit together.
/// The tail runs at half the sample rate (it is damped far below that bandwidth anyway), which
/// halves its cost; input is averaged in pairs and the output interpolated back up.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime delays (samples at 44.1 kHz) so the echoes never line up into a flutter.
    static readonly int[] CombDelays = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllPassDelays = { 556, 441, 341, 225 };
    const float InputGain = 0.015f;

    readonly float[][] _combs;
    readonly int[] _combPos;
    readonly float[] _combLow;
    readonly float[][] _allPasses;
    readonly int[] _allPassPos;
    readonly float _feedback, _damp;
    float _previous;
    OnePole _smooth;

    /// <param name="roomSize">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    /// <param name="sizeScale">stretches every delay; below 1 is a smaller, denser room.</param>
    public Reverb(int sampleRate, double roomSize, double damping, double sizeScale = 1.0)
    {
        double scale = sizeScale * sampleRate / 44100.0 / 2;
        // Each comb's delay is half as many (half-rate) samples, so the same feedback gives the
        // same decay time as at the full rate.
        _feedback = (float)(0.7 + 0.28 * roomSize);
        _damp = (float)(damping * 0.4);
        _combs = CombDelays.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _combPos = new int[CombDelays.Length];
        _combLow = new float[CombDelays.Length];
        _allPasses = AllPassDelays.Select(d => new float[Math.Max(1, (int)(d * scale))]).ToArray();
        _allPassPos = new int[AllPassDelays.Length];
        _smooth = new OnePole(sampleRate, 7000);
    }

    // Scratch of this reverb's own, reused by every call and gone with it: the shared array pool
    // would keep these music-sized blocks for the rest of the run.
    float[] _low, _sum;

    static Span<float> Scratch(ref float[] buffer, int length)
    {
        if (buffer == null || buffer.Length < length) buffer = GC.AllocateUninitializedArray<float>(length);
        return buffer.AsSpan(0, length);
    }

    /// <summary>
    /// Reverberates <paramref name="input"/> into <paramref name="wet"/> (same length, overwritten).
    /// Successive calls continue one signal; give them even lengths to keep the pairs aligned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        int half = (input.Length + 1) / 2;
        var low = Scratch(ref _low, half);
        for (int k = 0; k < half; k++)
        {
            int i = 2 * k;
            low[k] = i + 1 < input.Length ? 0.5f * (input[i] + input[i + 1]) : input[i];
        }
        ProcessHalfRate(low);
        // Back to the full rate: interpolate, then a gentle low-pass damps the images above the half-rate band.
        float previous = _previous;
        for (int k = 0; k < half; k++)
        {
            int i = 2 * k;
            wet[i] = (float)_smooth.Process(0.5f * (previous + low[k]));
            if (i + 1 < wet.Length) wet[i + 1] = (float)_smooth.Process(low[k]);
            previous = low[k];
        }
        _previous = previous;
    }

    /// <summary>In place: the block in, its reverberation out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ProcessHalfRate(Span<float> block)
    {
        var sum = Scratch(ref _sum, block.Length);
        sum.Clear();
        float feedback = _feedback, damp = _damp, keep = 1 - _damp;
        // Four combs per pass: each comb's damping filter is a serial chain, four side by side overlap.
        for (int c = 0; c < _combs.Length; c += 4) CombQuad(block, sum, c, feedback, damp, keep);
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int pos = _allPassPos[a];
            for (int i = 0; i < sum.Length; i++)
            {
                float delayed = line[pos];
                float x = sum[i];
                line[pos] = x + delayed * 0.5f;
                if (++pos == line.Length) pos = 0;
                sum[i] = delayed - x;
            }
            _allPassPos[a] = pos;
        }
        sum.CopyTo(block);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CombQuad(ReadOnlySpan<float> input, Span<float> sum, int first, float feedback, float damp, float keep)
    {
        float[] l0 = _combs[first], l1 = _combs[first + 1], l2 = _combs[first + 2], l3 = _combs[first + 3];
        int p0 = _combPos[first], p1 = _combPos[first + 1], p2 = _combPos[first + 2], p3 = _combPos[first + 3];
        float s0 = _combLow[first], s1 = _combLow[first + 1], s2 = _combLow[first + 2], s3 = _combLow[first + 3];
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * InputGain;
            float y0 = l0[p0], y1 = l1[p1], y2 = l2[p2], y3 = l3[p3];
            s0 = MathF.FusedMultiplyAdd(s0, damp, y0 * keep);
            s1 = MathF.FusedMultiplyAdd(s1, damp, y1 * keep);
            s2 = MathF.FusedMultiplyAdd(s2, damp, y2 * keep);
            s3 = MathF.FusedMultiplyAdd(s3, damp, y3 * keep);
            l0[p0] = MathF.FusedMultiplyAdd(s0, feedback, x);
            l1[p1] = MathF.FusedMultiplyAdd(s1, feedback, x);
            l2[p2] = MathF.FusedMultiplyAdd(s2, feedback, x);
            l3[p3] = MathF.FusedMultiplyAdd(s3, feedback, x);
            if (++p0 == l0.Length) p0 = 0;
            if (++p1 == l1.Length) p1 = 0;
            if (++p2 == l2.Length) p2 = 0;
            if (++p3 == l3.Length) p3 = 0;
            sum[i] += y0 + y1 + y2 + y3;
        }
        _combPos[first] = p0; _combPos[first + 1] = p1; _combPos[first + 2] = p2; _combPos[first + 3] = p3;
        _combLow[first] = s0; _combLow[first + 1] = s1; _combLow[first + 2] = s2; _combLow[first + 3] = s3;
    }
}
