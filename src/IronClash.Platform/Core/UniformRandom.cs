namespace IronClash.Platform.Core;

/// <summary>Seedable uniform random source; one per engine so a seeded run replays exactly.</summary>
public sealed class UniformRandom
{
    private Random _rng;
    public int Seed { get; private set; }

    public UniformRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max] (both ends included, as level designers expect).</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (float)_rng.NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)_rng.NextDouble();

    public bool Chance(double p) => _rng.NextDouble() < p;

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
