using System.Diagnostics;

namespace Decant.Engine.Raylib;

/// <summary>
/// The one place that decides, each frame, whether the window is shown a new picture and how long
/// the loop then sleeps. Frames run at the game's target rate, each one reads input and runs the
/// game; the window gets a picture only when the frame looked different from the last one (the
/// renderer knows), plus a refresh now and then so an uncovered window never stays blank. The
/// sleep is a real sleep: a still board costs next to nothing.
/// </summary>
public sealed class FramePacer
{
    readonly Func<double> _seconds;
    double _nextFrame, _lastPresent = double.NegativeInfinity, _lastWhole = double.NegativeInfinity;
    bool _wasPaused, _damaged;

    /// <summary>
    /// Set while the window is away (minimised or unfocused): frames run at <see cref="pausedFrameRate"/>
    /// and the picture is presented only at the refresh, changed or not.
    /// </summary>
    public bool paused;
    public int pausedFrameRate = 20;
    /// <summary>
    /// Seconds after which an unchanged picture is presented again, in case the window system lost
    /// it without a word (it normally says so: <see cref="Damaged"/>). At 3840 × 2160 under a software
    /// driver each whole picture costs tens of milliseconds of processor time.
    /// </summary>
    public double refreshSeconds = 2;

    /// <summary>
    /// Whether the picture <see cref="ShouldPresent"/> just allowed must reach the window whole, even
    /// where only part of it changed: the refresh, the return from away, and at least once per
    /// <see cref="refreshSeconds"/> while something keeps moving, so a window whose picture the
    /// window system lost is drawn again.
    /// </summary>
    public bool presentWhole { get; private set; }

    /// <summary>Frames presented since the start (for the bench and checks).</summary>
    public long presented { get; private set; }
    double Now => _seconds();

    /// <param name="seconds">The clock it paces by, in seconds; a stopwatch when not given.</param>
    public FramePacer(Func<double> seconds = null)
    {
        if (seconds == null)
        {
            var sw = Stopwatch.StartNew();
            seconds = () => sw.Elapsed.TotalSeconds;
        }
        _seconds = seconds;
    }

    /// <summary>The window system lost the window's picture (uncovered, mapped again): the next frame presents it whole, changed or not, away or not.</summary>
    public void Damaged() => _damaged = true;

    /// <summary>Whether this frame swaps a picture into the window.</summary>
    public bool ShouldPresent(bool newPicture)
    {
        double now = Now;
        bool whole = true;
        if (_damaged)
        {
            _damaged = false;
            if (paused) _wasPaused = true;
        }
        else if (paused)
        {
            // away: only the refresh now and then (a window uncovered while unfocused is drawn again)
            _wasPaused = true;
            if (now - _lastPresent < refreshSeconds) return false;
        }
        // back from away: the window is shown its picture at once, changed or not
        else if (!newPicture && !_wasPaused && now - _lastPresent < refreshSeconds) return false;
        else
        {
            whole = _wasPaused || !newPicture || now - _lastWhole >= refreshSeconds;
            _wasPaused = false;
        }
        presentWhole = whole;
        if (whole) _lastWhole = now;
        _lastPresent = now;
        presented++;
        return true;
    }

    /// <summary>
    /// Sleeps until the next frame is due at <paramref name="targetFrameRate"/> frames a second
    /// (0 or less: no wait). A loop that fell behind starts counting afresh instead of rushing.
    /// </summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        int fps = paused ? Math.Max(1, pausedFrameRate) : targetFrameRate;
        if (fps <= 0) { _nextFrame = Now; return; }
        double period = 1.0 / fps, now = Now;
        _nextFrame += period;
        if (_nextFrame < now - period) _nextFrame = now; // too far behind: no burst of catch-up frames
        double wait = _nextFrame - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
