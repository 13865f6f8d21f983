using System.Globalization;

namespace Decant;

/// <summary>
/// For the bench: with <c>DECANT_MEASURE_FROM=F</c> the window run notes, after frame F, the whole
/// process's allocated bytes (every thread), its CPU time and the clock, and at the end of the run
/// prints one line with what the frames since cost. Reading the counters allocates nothing, so the
/// figure is the game's own.
/// </summary>
sealed class MeasuredSpan
{
    public const string Variable = "DECANT_MEASURE_FROM";

    readonly int _from;
    int _frame0, _frame1;
    long _bytes0, _bytes1, _presented0, _presented1, _ticks0, _ticks1;
    TimeSpan _cpu0, _cpu1;

    MeasuredSpan(int from) => _from = from;

    /// <summary>The span the environment asks for, or null.</summary>
    public static MeasuredSpan FromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? new MeasuredSpan(f) : null;

    /// <summary>After each frame of the window's loop, with the number of pictures presented so far.</summary>
    public void AfterFrame(int frame, long presented)
    {
        if (frame < _from) return;
        if (frame == _from)
        {
            _frame0 = frame;
            _presented0 = presented;
            _cpu0 = Environment.CpuUsage.TotalTime;
            _ticks0 = Environment.TickCount64;
            _bytes0 = GC.GetTotalAllocatedBytes(precise: true);
            return;
        }
        // the end is noted every frame, so the line says what the last frame left whatever ends the run
        _bytes1 = GC.GetTotalAllocatedBytes(precise: true);
        _ticks1 = Environment.TickCount64;
        _cpu1 = Environment.CpuUsage.TotalTime;
        _presented1 = presented;
        _frame1 = frame;
    }

    /// <summary>The line, once the run has ended: nothing when the run ended before the span began.</summary>
    public void Print()
    {
        if (_frame1 <= _frame0) { Console.Out.WriteLine($"measured: nothing (the run ended before frame {_from + 1})"); return; }
        double seconds = (_ticks1 - _ticks0) / 1000.0;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"measured: frames {_frame0 + 1}-{_frame1}, {seconds:0.000} s, {_frame1 - _frame0} frames run, {_presented1 - _presented0} presented, {_bytes1 - _bytes0} bytes allocated by the whole process, {(_cpu1 - _cpu0).TotalSeconds:0.000} CPU-seconds"));
        Console.Out.Flush();
    }
}
