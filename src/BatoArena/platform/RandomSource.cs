namespace BatoArena.Platform;

/// <summary>The game's one source of chance; the same seed replays the same draws.</summary>
public sealed class RandomSource
{
    private Random rng;
    private readonly Queue<int> forced = new();

    public RandomSource(int? seed = null) => rng = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An integer in [min, max): max itself never comes out. When max is not above min, min is returned.</summary>
    public int Range(int min, int max)
    {
        if (forced.Count > 0)
        {
            int v = forced.Dequeue();
            if (max <= min ? v != min : v < min || v >= max)
                throw new InvalidOperationException($"Forced draw {v} is outside [{min}, {max}).");
            return v;
        }
        return max <= min ? min : rng.Next(min, max);
    }

    /// <summary>A float in [min, max]: both bounds can come out.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced steps from min to max, both ends included.
        const int steps = 1 << 24;
        int k = rng.Next(0, steps + 1);
        if (k == steps) return max;
        return min + (max - min) * (k / (float)steps);
    }

    /// <summary>Makes the next integer draws these values, in order (for tests and replays).</summary>
    public void ForceNext(params int[] values)
    {
        foreach (var v in values) forced.Enqueue(v);
    }

    public int ForcedPending => forced.Count;
}
