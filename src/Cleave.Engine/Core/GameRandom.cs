using System.Numerics;

namespace Cleave.Engine;

/// <summary>
/// The one random source of the game (xoshiro128**). Seeded per world, so that the same seed
/// and the same input give the same game.
/// </summary>
public static class GameRandom
{
    static RandomSource S => GameWorld.Current.Random;

    public static void Seed(int seed) => S.Seed(seed);
    /// <summary>A float in [0, 1].</summary>
    public static float Value => S.NextFloat();
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * S.NextFloat();
    /// <summary>An integer in [min, max); answers min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + (int)(S.NextUInt() % (uint)(max - min));

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 v = InsideUnitSphere;
                float sq = v.LengthSquared();
                if (sq > 1e-4f) return v / MathF.Sqrt(sq);
            }
        }
    }
}

/// <summary>A small, fast, seedable generator (xoshiro128**).</summary>
public sealed class RandomSource
{
    uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed = 12345) => Seed(seed);

    public void Seed(int seed)
    {
        // splitmix32 spreads the seed over the four state words.
        uint z = (uint)seed;
        _s0 = Mix(ref z); _s1 = Mix(ref z); _s2 = Mix(ref z); _s3 = Mix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static uint Mix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1] (both ends reachable).</summary>
    public float NextFloat() => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}
