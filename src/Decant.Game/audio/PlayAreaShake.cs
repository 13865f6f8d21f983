using System.Numerics;
using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>The desktop's vibrator: shakes the play area of the running host.</summary>
public sealed class PlayAreaShaker : IVibrator
{
    public void Vibrate(long[] pattern, int repeat)
    {
        if (PlayerSettings.reducedMotion) return; // the player asked for a still screen
        ShakeOf(Host.Current, create: true)?.Play(pattern, repeat);
    }

    public void Cancel() => ShakeOf(Host.Current, create: false)?.Stop();

    /// <summary>The host's shake, made on first use in the scene that survives loads.</summary>
    static PlayAreaShake ShakeOf(Host host, bool create)
    {
        if (host == null) return null;
        var shake = host.FindFirst<PlayAreaShake>();
        if (shake != null || !create) return shake;
        var go = new GameObject("Vibration");
        host.DontDestroyOnLoad(go);
        return go.AddComponent<PlayAreaShake>();
    }
}

/// <summary>
/// Moves the play area (world and canvases) a few pixels while a vibration pattern is "on", in a
/// new direction each frame and fading over each buzz, then puts it back. Runs on real time, like
/// a device's vibrator, and shows every buzz on at least one frame, however short.
/// </summary>
public sealed class PlayAreaShake : Component
{
    /// <summary>Largest offset, as a share of the play area's height (about 4 px in a 960 px window).</summary>
    public float strength = 1f / 240f;
    public float minPixels = 2f;

    long[] _pattern;
    int _repeat, _index;
    double _segmentStart;
    bool _running, _shownThisBuzz;
    float _angle;

    public bool isShaking => _running;

    public void Play(long[] pattern, int repeat)
    {
        if (pattern == null || pattern.Length == 0 || !HasBuzz(pattern)) return;
        _pattern = pattern;
        _repeat = repeat;
        _index = 0;
        _segmentStart = time.unscaledTime;
        _shownThisBuzz = false;
        _running = true;
    }

    public void Stop()
    {
        _running = false;
        host.shake = Vector2.Zero;
    }

    static bool HasBuzz(long[] pattern)
    {
        for (int i = 1; i < pattern.Length; i += 2) if (pattern[i] > 0) return true;
        return false;
    }

    bool IsBuzz => (_index & 1) == 1;
    double SegmentSeconds => Math.Max(0, _pattern[_index]) / 1000.0;

    protected override void OnLateUpdate()
    {
        if (!_running) return;
        if (PlayerSettings.reducedMotion) { Stop(); return; } // switched on while shaking: still at once
        double now = time.unscaledTime;
        // Each pass either stays in the current segment or moves on; the pattern holds a buzz, so a
        // repeating pattern always reaches one within two rounds.
        for (int guard = 0; guard < 2 * _pattern.Length + 2; guard++)
        {
            bool elapsed = now - _segmentStart >= SegmentSeconds;
            bool owed = IsBuzz && !_shownThisBuzz && _pattern[_index] > 0;
            if (!elapsed || owed) break;
            _segmentStart = Math.Min(now, _segmentStart + SegmentSeconds);
            _shownThisBuzz = false;
            if (++_index >= _pattern.Length)
            {
                if (_repeat < 0 || _repeat >= _pattern.Length) { Stop(); return; }
                _index = _repeat;
            }
        }
        if (!IsBuzz) { host.shake = Vector2.Zero; return; }

        // A buzz starts at full strength, even one shorter than the frame that shows it.
        float fade = _shownThisBuzz ? 1f - (float)Math.Clamp((now - _segmentStart) / SegmentSeconds, 0, 1) : 1f;
        float pixels = MathF.Max(minPixels, host.playArea.Height * strength) * MathF.Max(fade, 0.35f);
        _angle += 2.39996f; // golden angle: each frame pushes a different way
        host.shake = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * pixels;
        _shownThisBuzz = true;
    }

    protected override void OnHidden()
    {
        if (_running) Stop();
    }
}
