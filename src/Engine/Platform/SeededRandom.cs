namespace Hopscape.Engine.Platform;

/// <summary>Uniform random numbers from a fixed seed, so headless runs and replays repeat exactly.</summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    private ulong Next()
    {
        // splitmix64: small, fast and good enough for gameplay randomness
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    /// <summary>A float in [min, max] (both ends possible up to rounding).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [min, max) (max exclusive), like the usual integer range.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));
}
