using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Platform;

/// <summary>
/// Every clip the game plays, synthesised by our own code: mono, 44.1 kHz, A = 440 Hz, C major,
/// the same output on every run. <see cref="Create"/> makes the effects at start-up (about 20 ms
/// of work over the cores once the code is compiled) or reads them from the sound cache; the music takes a few hundred milliseconds,
/// so it is rendered on worker threads (<see cref="RenderMusicAsync"/>) once the board is up and
/// handed to the sound manager when done, and kept in the sound cache (<see cref="CacheStore"/>)
/// so that later launches only read it.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = ClipTools.SampleRate;

    /// <summary>
    /// Length of each pour clip. The pour starts playing at length × (units in the target) / 4 and
    /// lasts 0.45 s per unit, so the clip is one fill from empty to full.
    /// </summary>
    public const float PourSeconds = (float)PourSounds.Seconds;

    /// <summary>Pouring sounds, for the tubes' <c>rotClips</c>.</summary>
    public readonly AudioClip[] rotClips;
    /// <summary>A tube became full of one colour (the tubes' <c>finishClip</c>).</summary>
    public readonly AudioClip finishClip;
    public readonly AudioClip[] victoryClips;
    public readonly AudioClip btnClickClip;
    public readonly AudioClip errorClip;
    /// <summary>A flying water drop reached the counter.</summary>
    public readonly AudioClip collectClip;
    /// <summary>The level-complete panel's multiplier was granted.</summary>
    public readonly AudioClip x4Clip;
    public readonly AudioClip rewindClip;
    public readonly AudioClip moreTubeClip;
    /// <summary>Appear clip of the unlock panel.</summary>
    public readonly AudioClip unlockPanelClip;
    /// <summary>Appear clip of the thanks panel.</summary>
    public readonly AudioClip thanksPanelClip;

    /// <summary>Every effect clip, in a fixed order.</summary>
    public readonly IReadOnlyList<AudioClip> effectClips;

    /// <summary>Names of the music tracks <see cref="RenderMusic"/> makes, in order.</summary>
    public static readonly IReadOnlyList<string> musicNames = MusicScores.Tracks.Select(t => t.Name).ToArray();

    SoundBank(AudioClip[] effects)
    {
        effectClips = effects;
        rotClips = effects.Where(c => c.Name.StartsWith("pour_", StringComparison.Ordinal)).ToArray();
        victoryClips = effects.Where(c => c.Name.StartsWith("victory_", StringComparison.Ordinal)).ToArray();
        finishClip = Find("tube_finish");
        btnClickClip = Find("button_click");
        errorClip = Find("error");
        collectClip = Find("drop_collect");
        x4Clip = Find("multiplier");
        rewindClip = Find("rewind");
        moreTubeClip = Find("extra_tube");
        unlockPanelClip = Find("unlock_panel");
        thanksPanelClip = Find("thanks_panel");
    }

    /// <summary>
    /// Synthesises every effect, spread over the cores (each clip is independent, so the result
    /// is the same however the work is split). Safe to call from any thread.
    /// </summary>
    public static SoundBank Create() => Create(CacheStore.Current);

    /// <summary>The effects from <paramref name="cache"/> when an earlier run kept them there, else synthesised and kept for the next.</summary>
    internal static SoundBank Create(CacheStore cache)
    {
        var kept = EffectFiles.Read(cache);
        if (kept != null) return new SoundBank(kept);
        var bank = Synthesise();
        GameArt.Made(1);
        cache?.WriteLater(() => EffectFiles.Write(cache, bank.effectClips));
        return bank;
    }

    static SoundBank Synthesise()
    {
        var makers = EffectMakers();
        var clips = new AudioClip[makers.Length];
        Parallel.For(0, makers.Length, i => clips[i] = makers[i]());
        return new SoundBank(clips);
    }

    /// <summary>The same as <see cref="Create"/>, on a worker thread, for a start-up that must not wait at all.</summary>
    public static Task<SoundBank> CreateAsync() => Task.Run(Create);

    /// <summary>The effect with this name, or null.</summary>
    public AudioClip Find(string name) => effectClips.FirstOrDefault(c => c.Name == name);

    /// <summary>Renders every music track at once, blocking: 0.2–0.3 s of work per track.</summary>
    public static AudioClip[] RenderMusic() => MusicScores.Tracks.AsParallel().AsOrdered().Select(t => t.Render()).ToArray();

    /// <summary>
    /// Renders the music tracks on worker threads, track <paramref name="firstTrack"/> first (the
    /// one the music starts with), then the others in order, telling <paramref name="trackDone"/>
    /// (on a worker) of each as it is done; the tracks after the first wait for
    /// <paramref name="restMayStart"/>. The clips come back in the order of <see cref="musicNames"/>.
    /// Nothing here touches game state, so the result can be handed to the sound manager on the
    /// main thread.
    /// </summary>
    public static async Task<AudioClip[]> RenderMusicAsync(Action<AudioClip> trackDone = null, Task restMayStart = null, int firstTrack = 0)
    {
        var watch = Stopwatch.StartNew();
        var cache = CacheStore.Current;
        // One track after another, each handed on as soon as it is done: each render holds about
        // 20 MiB of scratch, and the music can start as soon as it has one track.
        var tracks = MusicScores.Tracks;
        var clips = new AudioClip[tracks.Length];
        if ((uint)firstTrack >= (uint)tracks.Length) firstTrack = 0;
        for (int n = 0; n < clips.Length; n++)
        {
            if (n == 1 && restMayStart != null) await restMayStart.ConfigureAwait(false);
            int i = n == 0 ? firstTrack : n <= firstTrack ? n - 1 : n;
            var track = tracks[i];
            clips[i] = await Task.Run(() => CachedRender(track, cache)).ConfigureAwait(false);
            trackDone?.Invoke(clips[i]);
        }
        StartTrace.Mark("music ready");
        Log.Info($"music ready: {clips.Length} tracks in {watch.ElapsedMilliseconds} ms, {tracks[firstTrack].Name} first");
        return clips;
    }

    /// <summary>
    /// The track from the sound cache when an earlier run left it there, else rendered and kept for
    /// the next; held as 16-bit PCM (what a WAV export of it holds), half the memory of floats.
    /// </summary>
    static AudioClip CachedRender(MusicTrack track, CacheStore cache)
    {
        string key = "music16-" + track.Name;
        var (samples, rate, channels) = cache?.ReadPcm16(key) ?? default;
        if (samples != null) return new AudioClip(track.Name, samples, rate, channels);
        if (cache == null && Rendered.TryGetValue(track.Name, out var made)) return made;
        var clip = track.RenderPcm16();
        GameArt.madeScratch = true;
        if (cache != null) cache.WritePcm16(key, clip.Pcm16, clip.SampleRate, clip.Channels);
        else Rendered.TryAdd(track.Name, clip);
        return clip;
    }

    // Without a cache (tests, tools, many games in one process) each track is rendered once per
    // process: the tracks come out the same every time.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioClip> Rendered = new();

    /// <summary>
    /// Writes every effect and every music track as "name.wav" (16-bit PCM) into
    /// <paramref name="folder"/>, creating it; returns the paths written.
    /// </summary>
    public static string[] ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var clips = Create().effectClips.Concat(RenderMusic());
        var paths = new List<string>();
        foreach (var clip in clips)
        {
            string path = Path.Combine(folder, clip.Name + ".wav");
            WavFile.Write(path, clip);
            paths.Add(path);
        }
        Log.Info($"sounds written: {paths.Count} files in {folder}");
        return paths.ToArray();
    }

    static Func<AudioClip>[] EffectMakers() =>
        PourSounds.Styles.Select(style => (Func<AudioClip>)(() => PourSounds.Render(style)))
            .Concat(new Func<AudioClip>[]
            {
                JingleSounds.TubeFinish, JingleSounds.VictoryArpeggio, JingleSounds.VictoryCadence, JingleSounds.VictoryFanfare,
                UiSounds.ButtonClick, UiSounds.Error, UiSounds.DropCollect, JingleSounds.Multiplier,
                UiSounds.Rewind, UiSounds.ExtraTube, JingleSounds.UnlockPanel, JingleSounds.ThanksPanel,
            }).ToArray();
}
