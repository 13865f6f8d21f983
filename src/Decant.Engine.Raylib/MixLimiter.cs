namespace Decant.Engine.Raylib;

/// <summary>
/// A look-ahead peak limiter over the summed voices, so that no number of sounds at once can clip.
/// Each frame asks for the gain that brings it to <see cref="Ceiling"/>; the lowest ask of the
/// look-ahead window, released slowly and averaged over the window, is applied to the frame that
/// leaves the delay line then. Every gain averaged there is at most the ask of that frame, so the
/// output never passes the ceiling, and the gain moves smoothly: a ramp down over the window ahead
/// of a peak, a slow rise after it. Below the ceiling the signal passes untouched, one window late.
/// Works in place and allocates nothing.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>−1 dBFS: a little room for the device's own resampling.</summary>
    public const float Ceiling = 0.891f;
    public const double LookAheadSeconds = 0.0015, ReleaseSeconds = 0.06;

    readonly int _window;
    readonly float _release;
    // the frames waiting to go out (window − 1 of them), left and right
    readonly float[] _delay;
    int _delayAt;
    // the lowest ask of the window: a queue of asks rising from front to back, with their frame numbers
    readonly float[] _askValue;
    readonly long[] _askFrame;
    int _askFront, _askCount;
    // the released gain of the last window frames, and their sum
    readonly float[] _held;
    int _heldAt;
    double _heldSum;
    float _released = 1f;
    long _frame;

    /// <summary>The lowest gain applied since the last <see cref="ResetLowest"/> (1 = never touched).</summary>
    public float lowestGain { get; private set; } = 1f;

    public MixLimiter(int sampleRate)
    {
        _window = Math.Max(1, (int)Math.Round(LookAheadSeconds * sampleRate));
        _release = (float)(1 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));
        _delay = new float[Math.Max(0, _window - 1) * 2];
        _askValue = new float[_window];
        _askFrame = new long[_window];
        _held = new float[_window];
        Array.Fill(_held, 1f);
        _heldSum = _window;
    }

    /// <summary>Frames a sound comes out later than it went in.</summary>
    public int latencyFrames => _window - 1;

    public void ResetLowest() => lowestGain = 1f;

    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float left = stereo[f * 2], right = stereo[f * 2 + 1];
            float peak = Math.Max(Math.Abs(left), Math.Abs(right));
            float ask = peak > Ceiling ? Ceiling / peak : 1f;

            // the window's lowest ask: drop the asks no lower than this one from the back, the expired one from the front
            while (_askCount > 0 && _askValue[(_askFront + _askCount - 1) % _window] >= ask) _askCount--;
            int back = (_askFront + _askCount) % _window;
            _askValue[back] = ask;
            _askFrame[back] = _frame;
            _askCount++;
            if (_askFrame[_askFront] <= _frame - _window) { _askFront = (_askFront + 1) % _window; _askCount--; }
            float lowest = _askValue[_askFront];

            // down at once, back up slowly: never above the window's lowest ask
            _released = lowest < _released ? lowest : _released + (lowest - _released) * _release;
            _heldSum += _released - _held[_heldAt];
            _held[_heldAt] = _released;
            if (++_heldAt == _window)
            {
                _heldAt = 0;
                // a fresh sum now and then: the running one drifts by rounding over hours
                double sum = 0;
                foreach (var g in _held) sum += g;
                _heldSum = sum;
            }
            float gain = Math.Min(1f, (float)(_heldSum / _window));
            if (gain < lowestGain) lowestGain = gain;

            if (_delay.Length > 0)
            {
                float outLeft = _delay[_delayAt], outRight = _delay[_delayAt + 1];
                _delay[_delayAt] = left;
                _delay[_delayAt + 1] = right;
                _delayAt += 2;
                if (_delayAt == _delay.Length) _delayAt = 0;
                left = outLeft;
                right = outRight;
            }
            // the clamp only catches rounding: the gain already holds the frame under the ceiling
            stereo[f * 2] = Math.Clamp(left * gain, -1f, 1f);
            stereo[f * 2 + 1] = Math.Clamp(right * gain, -1f, 1f);
            _frame++;
        }
    }
}
