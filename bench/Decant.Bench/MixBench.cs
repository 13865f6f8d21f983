using Decant.Engine.Audio;
using Decant.Engine.Raylib;

namespace Decant.Bench;

/// <summary>
/// The game's sounds mixed offline through the desktop mixer, as a play session lays them over
/// each other: how loud the sum gets, whether it clips, and what a pour's part-way start and its
/// stop add above 8 kHz. The same seeded trials every run.
/// </summary>
public static class MixBench
{
    const int Rate = 44100, Block = 512;
    const float Quarter = SoundBank.PourSeconds / 4;

    public static void Run(Report report)
    {
        var bank = SoundBank.Create();
        report.Add("mix: effects made", $"{Report.BestMs(5, () => SoundBank.Create()):0} ms", "every sound effect synthesised, over the cores (at start-up)");
        var music = SoundBank.RenderMusic();
        Peaks(report, bank, music);
        Edges(report, bank);
    }

    /// <summary>Music at the game's 0.25 under two pours a moment apart, now and then a tube's chime.</summary>
    static void Peaks(Report report, SoundBank bank, AudioClip[] music)
    {
        var random = new Random(2027);
        const int trials = 400;
        double worstSum = 0, worstOut = 0;
        int overTrials = 0, clippedSamples = 0;
        var mixed = new float[Rate * 2 * 3];
        var alone = new float[mixed.Length];
        var sum = new float[mixed.Length];
        for (int trial = 0; trial < trials; trial++)
        {
            var events = new List<(double at, Action<Session> act)>();
            var track = music[random.Next(music.Length)];
            float trackStart = (float)(random.NextDouble() * (track.length - 4));
            events.Add((0, s => s.Play(track, 0.25f, true, trackStart)));
            double pourAt = 0.2;
            for (int p = 0; p < 2; p++)
            {
                var clip = bank.rotClips[random.Next(bank.rotClips.Length)];
                int before = random.Next(4), amount = 1 + random.Next(4 - before);
                double start = pourAt, stop = start + 0.45 * amount;
                int index = p + 1;
                events.Add((start, s => s.mixer.SetPosition(s.Play(clip, 1f, false, 0), before * Quarter)));
                events.Add((stop, s => s.mixer.Stop(s.voices[index])));
                if (before + amount == 4 && random.Next(2) == 0)
                    events.Add((stop + 0.1, s => s.Play(bank.finishClip, 1f, false, 0)));
                pourAt += 0.05 + random.NextDouble() * 0.4;
            }
            events.Sort((a, b) => a.at.CompareTo(b.at));

            int voices = Render(events, -1, mixed);
            Array.Clear(sum);
            for (int only = 0; only < voices; only++)
            {
                Render(events, only, alone);
                for (int i = 0; i < sum.Length; i++) sum[i] += alone[i];
            }
            float peakSum = Peak(sum), peakOut = Peak(mixed);
            worstSum = Math.Max(worstSum, peakSum);
            worstOut = Math.Max(worstOut, peakOut);
            if (peakSum > 1f) overTrials++;
            foreach (var s in mixed) if (Math.Abs(s) >= 0.9999f) clippedSamples++;
        }
        report.Add("mix: sum of voices", $"{Db(worstSum):+0.0;-0.0} dBFS", $"loudest of {trials} trials (music 0.25 + two pours, chimes); past full scale in {100.0 * overTrials / trials:0.#} %");
        report.Add("mix: output", $"{Db(worstOut):+0.0;-0.0} dBFS", $"loudest the device gets; {clippedSamples} samples at full scale");
    }

    /// <summary>The mixer a trial plays into, and the voices it started, in order.</summary>
    sealed class Session(int only)
    {
        public readonly AudioMixer mixer = new(Rate);
        public readonly List<int> voices = new();

        /// <summary>Starts a voice; with a voice chosen to sound alone, every other one plays silent.</summary>
        public int Play(AudioClip clip, float volume, bool loop, float startSeconds)
        {
            bool heard = only < 0 || only == voices.Count;
            int id = mixer.Play(clip, heard ? volume : 0f, loop, startSeconds);
            voices.Add(id);
            return id;
        }
    }

    /// <summary>
    /// Plays the events into <paramref name="output"/>, block by block as the device pulls them; with
    /// <paramref name="only"/> ≥ 0 only that voice sounds (for the sum of the voices without any
    /// limit). Returns how many voices were started.
    /// </summary>
    static int Render(List<(double at, Action<Session> act)> events, int only, float[] output)
    {
        var session = new Session(only);
        int next = 0;
        for (int frame = 0; frame < output.Length / 2; frame += Block)
        {
            double now = (double)frame / Rate;
            while (next < events.Count && events[next].at <= now) events[next++].act(session);
            int n = Math.Min(Block, output.Length / 2 - frame);
            session.mixer.Mix(output.AsSpan(frame * 2, n * 2));
        }
        return session.voices.Count;
    }

    /// <summary>One pour at a time: what its part-way start and its stop add above 8 kHz, over the pour's own level there.</summary>
    static void Edges(Report report, SoundBank bank)
    {
        var random = new Random(23);
        const int trials = 300;
        var output = new float[Rate * 2 * 3];
        var starts = new List<double>();
        var stops = new List<double>();
        var middles = new List<double>();
        for (int trial = 0; trial < trials; trial++)
        {
            var clip = bank.rotClips[random.Next(bank.rotClips.Length)];
            int before = 1 + random.Next(3), amount = 1 + random.Next(4 - before);
            double start = 0.1, stop = start + 0.2 + 0.45 * amount * 0.6 * random.NextDouble();
            var events = new List<(double at, Action<Session> act)>
            {
                (start, s => s.mixer.SetPosition(s.Play(clip, 1f, false, 0), before * Quarter)),
                (stop, s => s.mixer.Stop(s.voices[0])),
            };
            Render(events, -1, output);
            var high = HighBand(output);
            // each look against the pour just beside it: its pitch, and so its hiss, rises along the clip
            starts.Add(Db(Max(high, start - 0.01, start + 0.02) / Median(high, start + 0.03, start + 0.1)));
            stops.Add(Db(Max(high, stop - 0.005, stop + 0.02) / Median(high, stop - 0.08, stop - 0.01)));
            double middle = (start + stop) / 2; // the same look where nothing happens: the pour's own bubbles
            middles.Add(Db(Max(high, middle - 0.005, middle + 0.02) / Median(high, middle - 0.08, middle - 0.01)));
        }
        report.Add("mix: pour start above 8 kHz", $"{starts.Max():+0.0;-0.0} dB", $"over the pour's own level; above 6 dB in {100.0 * starts.Count(d => d > 6) / trials:0.#} % of {trials}");
        report.Add("mix: pour stop above 8 kHz", $"{stops.Max():+0.0;-0.0} dB", $"over the pour's own level; above 6 dB in {100.0 * stops.Count(d => d > 6) / trials:0.#} % of {trials}");
        report.Add("mix: mid-pour above 8 kHz", $"{middles.Max():+0.0;-0.0} dB", $"the same look mid-pour, for comparison; above 6 dB in {100.0 * middles.Count(d => d > 6) / trials:0.#} %");
    }

    /// <summary>The left channel through a fourth-order high-pass at 8 kHz, as 5 ms windows of RMS.</summary>
    static double[] HighBand(float[] stereo)
    {
        int frames = stereo.Length / 2, window = Rate / 200;
        double w0 = 2 * Math.PI * 8000 / Rate, alpha = Math.Sin(w0) / (2 * 0.7071), cos = Math.Cos(w0);
        double b0 = (1 + cos) / 2 / (1 + alpha), b1 = -(1 + cos) / (1 + alpha), a1 = -2 * cos / (1 + alpha), a2 = (1 - alpha) / (1 + alpha);
        var rms = new double[frames / window];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, u1 = 0, u2 = 0, z1 = 0, z2 = 0;
        for (int w = 0; w < rms.Length; w++)
        {
            double acc = 0;
            for (int i = w * window; i < (w + 1) * window; i++)
            {
                double x = stereo[i * 2];
                double y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                double z = b0 * y + b1 * u1 + b0 * u2 - a1 * z1 - a2 * z2;
                u2 = u1; u1 = y; z2 = z1; z1 = z;
                acc += z * z;
            }
            rms[w] = Math.Sqrt(acc / window) + 1e-9;
        }
        return rms;
    }

    static double Median(double[] windows, double from, double to)
    {
        var part = windows.Skip((int)(from * 200)).Take(Math.Max(1, (int)((to - from) * 200))).Order().ToArray();
        return part[part.Length / 2];
    }

    static double Max(double[] windows, double from, double to) =>
        windows.Skip(Math.Max(0, (int)(from * 200))).Take(Math.Max(1, (int)((to - from) * 200) + 1)).Max();

    static float Peak(float[] samples)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        return max;
    }

    static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-9));
}
