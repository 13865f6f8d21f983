namespace Decant.Engine.Timing;

/// <summary>
/// The host's clocks. Game time follows <see cref="timeScale"/>; real time does not. One frame's
/// step is clamped to <see cref="maximumDeltaTime"/> so a stall never jumps animations seconds ahead.
/// </summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since the host started.</summary>
    public double time { get; private set; }
    public float deltaTime { get; private set; }
    /// <summary>Real seconds since the host started (after clamping each frame).</summary>
    public double unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float timeScale = 1f;
    /// <summary>Kept beside the time scale because the game sets both together.</summary>
    public float fixedDeltaTime = 1f / 60f;
    public float maximumDeltaTime = 0.1f;
    public int frameCount { get; private set; }
    /// <summary>Frames per second the desktop backend aims for.</summary>
    public int targetFrameRate = 60;

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        realDelta = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = realDelta * MathF.Max(0f, timeScale);
        time += deltaTime;
        frameCount++;
    }

    public double Now(bool realTime) => realTime ? unscaledTime : time;
}

/// <summary>Where the host reads the passing of real time from.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since an arbitrary origin.</summary>
    double Seconds { get; }
}

public sealed class StopwatchClock : IFrameClock
{
    readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; the headless host steps it by one frame at a time.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Seconds { get; set; }
    public void Advance(double s) => Seconds += s;
}
