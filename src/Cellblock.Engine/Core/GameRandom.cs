namespace Cellblock.Engine.Core;

/// <summary>
/// The run's one seedable random source (PCG32), identical on every platform for a seed.
/// Value is in [0, 1] with both ends included; integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public sealed class GameRandom
{
    ulong _state;
    const ulong Multiplier = 6364136223846793005UL;
    const ulong Increment = 1442695040888963407UL;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt();
        _state += (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << (-rot & 31));
    }

    internal const uint UnitSteps = 1u << 24;
    internal static float ToUnit(uint k) => k / (float)UnitSteps;

    /// <summary>Uniform in [0, 1], both ends reachable (2^24 + 1 evenly spaced values).</summary>
    public float Value
    {
        get
        {
            // Draw k in [0, 2^24] inclusive by rejection so 0 and 1 are as likely as any other value.
            const uint Count = UnitSteps + 1;
            const uint Limit = uint.MaxValue - uint.MaxValue % Count;
            uint x;
            do x = NextUInt(); while (x >= Limit);
            return ToUnit(x % Count);
        }
    }

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint x;
        do x = NextUInt(); while (x >= limit);
        return minInclusive + (int)(x % span);
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    public System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
