namespace Mirovel.Engine;

/// <summary>
/// The engine's general random source. Integer ranges exclude the upper bound, real ranges include it.
/// Seedable so that headless runs are repeatable.
/// </summary>
public sealed class RandomSource
{
    private Random m_random;

    public RandomSource(int? seed = null)
    {
        m_random = seed is { } s ? new Random(s) : new Random();
    }

    public void Reseed(int seed) => m_random = new Random(seed);

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : m_random.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // Map 0..2^24 inclusive onto the closed interval so that max itself can be drawn.
        var k = m_random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
