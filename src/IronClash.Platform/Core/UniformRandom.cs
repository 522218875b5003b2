namespace IronClash.Platform.Core;

/// <summary>Seedable uniform random source; one per engine so a seeded run replays exactly.</summary>
public sealed class UniformRandom
{
    private Random _rng;
    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the last seeding: part of a run's state, though nothing shows it yet.</summary>
    public long Draws { get; private set; }

    public UniformRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public void Reseed(int seed) { Seed = seed; Draws = 0; _rng = new Random(seed); }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Next(min, maxExclusive);

    /// <summary>Float in [min, max] (both ends included, as level designers expect).</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (float)NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)NextDouble();

    public bool Chance(double p) => NextDouble() < p;

    private int Next(int min, int maxExclusive) { Draws++; return _rng.Next(min, maxExclusive); }

    private double NextDouble() { Draws++; return _rng.NextDouble(); }

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
