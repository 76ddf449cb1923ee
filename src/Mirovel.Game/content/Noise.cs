/*
 * Hashes integer lattice points and a seed into repeatable fractions, then blends the eight
 * corners around a position into smooth noise; it keeps no state, so equal inputs give equal
 * results.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovel.Game.Content;

/// <summary>Repeatable value noise for painted patterns (camouflage, dirt, leaves).</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            // Overflow wraps here, and the cast keeps the low 32 bits of the mix for the
            // scrambling below.
            var h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791 ^ seed * 2654435761u);
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            h *= 3266489917u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result is 16777215/16777216, still
            // below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    public static float Hash(int x, int y, int seed) => Hash(x, y, 0, seed);

    /// <summary>Smooth value noise in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(Vector3 p, int seed)
    {
        // Floor rather than a plain cast keeps cells even below zero: -0.25 gives cell -1 and
        // fraction 0.75.
        var ix = (int)MathF.Floor(p.X);
        var iy = (int)MathF.Floor(p.Y);
        var iz = (int)MathF.Floor(p.Z);
        var fx = Smooth(p.X - ix);
        var fy = Smooth(p.Y - iy);
        var fz = Smooth(p.Z - iz);
        var x00 = Lerp(Hash(ix, iy, iz, seed), Hash(ix + 1, iy, iz, seed), fx);
        var x10 = Lerp(Hash(ix, iy + 1, iz, seed), Hash(ix + 1, iy + 1, iz, seed), fx);
        var x01 = Lerp(Hash(ix, iy, iz + 1, seed), Hash(ix + 1, iy, iz + 1, seed), fx);
        var x11 = Lerp(Hash(ix, iy + 1, iz + 1, seed), Hash(ix + 1, iy + 1, iz + 1, seed), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    /// <summary>Two octaves of value noise, in [0, 1).</summary>
    public static float Fbm(Vector3 p, int seed) => Value(p, seed) * 0.67f + Value(p * 2.3f + new Vector3(17.1f), seed + 1) * 0.33f;

    public static float Value(Vector2 p, int seed) => Value(new Vector3(p, 0.5f), seed);

    /// <summary>
    /// Has zero slope at 0 and 1, so neighbouring cells join without a crease; 0.25 becomes
    /// 0.15625.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
