namespace Decant.Engine.Platform;

/// <summary>
/// Random numbers the way game code asks for them: integer ranges exclude their maximum, float ranges
/// and <see cref="Value"/> include both ends. Seed it for repeatable runs. Thread-safe.
/// </summary>
public sealed class RandomSource
{
    // Value draws one of 2^24 + 1 evenly spaced floats, so 0 and 1 both occur exactly.
    const int ValueSteps = 1 << 24;

    /// <summary>The source game code draws from, the current game's (<see cref="GameContext"/>); tests set a seeded one.</summary>
    public static RandomSource Current
    {
        get
        {
            var game = GameContext.Current;
            return Volatile.Read(ref game.random) ?? LazyInitializer.EnsureInitialized(ref game.random, () => new RandomSource());
        }
        set => Volatile.Write(ref GameContext.Current.random, value ?? throw new ArgumentNullException(nameof(value)));
    }

    readonly Random _random;
    readonly object _gate = new();

    public RandomSource() => _random = new Random();
    public RandomSource(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (_gate) return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included (either order).</summary>
    public float Range(float min, float max)
    {
        float value = min + (max - min) * Value;
        // Rounding in the sum can step just past an end.
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value
    {
        get
        {
            int step;
            lock (_gate) step = _random.Next(ValueSteps + 1);
            return step / (float)ValueSteps;
        }
    }
}
