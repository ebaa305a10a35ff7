using System.Numerics;
using Engine;

namespace Modules.Utilities;

/// <summary>
/// The game's random numbers. Every draw comes from one shared generator; a draw with
/// <c>shuffle</c> first resets that generator to <see cref="RandomSeed"/>, so the value that
/// follows is the same every time in a run. Main thread only.
/// </summary>
public static class RandomUtils
{
    /// <summary>Steps of the float draw: 2^24 + 1 evenly spaced points from 0 to 1, both ends included.</summary>
    private const int FloatSteps = 1 << 24;

    /// <summary>The engine's generator: seeded from the clock at start, or by the host's seed.</summary>
    private static Random randomizer = null!;
    private static int randomSeed;
    private static SeededRandom generator = null!;

    static RandomUtils()
    {
        Seed();
        EngineRandom.Reseeded += Seed;
    }

    /// <summary>The seed the shared generator returns to on <see cref="Reset"/>.</summary>
    public static int RandomSeed => randomSeed;

    /// <summary>Makes every later draw (and <see cref="RandomSeed"/>) follow from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => EngineRandom.Seed(seed);

    private static void Seed()
    {
        randomizer = EngineRandom.Shared;
        randomSeed = (int)randomizer.NextInt64(int.MinValue, (long)int.MaxValue + 1);
        generator = new SeededRandom(randomSeed);
    }

    public static void Reset() => generator.Reseed(randomSeed);

    public static void Shuffle() => Reset();

    /// <summary>Uniform integer in [minInclusive, maxExclusive); min when the two are equal.</summary>
    public static int Range(int minInclusive, int maxExclusive, bool shuffle = false)
    {
        if (shuffle) Reset();
        return generator.Next(minInclusive, maxExclusive);
    }

    /// <summary>Uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive, bool shuffle = false)
    {
        if (shuffle) Reset();
        double t = generator.Next(FloatSteps + 1) / (double)FloatSteps;
        return (float)(minInclusive + (maxInclusive - (double)minInclusive) * t);
    }

    public static Vector2 Range(Vector2 minInclusive, Vector2 maxInclusive, bool shuffle = false)
    {
        float x = Range(minInclusive.X, maxInclusive.X, shuffle);
        float y = Range(minInclusive.Y, maxInclusive.Y, shuffle);
        return new Vector2(x, y);
    }

    public static Vector3 Range(Vector3 minInclusive, Vector3 maxInclusive, bool shuffle = false)
    {
        float x = Range(minInclusive.X, maxInclusive.X, shuffle);
        float y = Range(minInclusive.Y, maxInclusive.Y, shuffle);
        float z = Range(minInclusive.Z, maxInclusive.Z, shuffle);
        return new Vector3(x, y, z);
    }

    /// <summary>True when <paramref name="testVal"/> is at least a value drawn from the range.</summary>
    public static bool TestRange(int testVal, int minInclusive, int maxExclusive, bool shuffle = false) =>
        testVal >= Range(minInclusive, maxExclusive, shuffle);

    public static bool TestRange(float testVal, float minInclusive, float maxInclusive, bool shuffle = false) =>
        testVal >= Range(minInclusive, maxInclusive, shuffle);

    /// <summary>
    /// True <paramref name="percent"/> times in a hundred: never at 0, always at 100, one draw
    /// either way. <see cref="TestRange(int, int, int, bool)"/> over [0, 100) would also fire on
    /// the draw equal to the chance: one time in a hundred too many.
    /// </summary>
    public static bool Chance(int percent) => Range(0, 100) < percent;

    /// <summary>True when a value drawn from the range is at least <paramref name="testVal"/>.</summary>
    public static bool TestRangeReverse(int testVal, int minInclusive, int maxExclusive, bool shuffle = false) =>
        Range(minInclusive, maxExclusive, shuffle) >= testVal;

    public static bool TestRangeReverse(float testVal, float minInclusive, float maxInclusive, bool shuffle = false) =>
        Range(minInclusive, maxInclusive, shuffle) >= testVal;

    /// <summary>
    /// An index chosen with chance proportional to its weight; -1 in the rare case that the draw
    /// lands exactly on the total (and always for an empty or all-zero group).
    /// </summary>
    public static int TestGroup(float[] group)
    {
        ArgumentNullException.ThrowIfNull(group);
        float total = 0;
        foreach (var weight in group) total += weight;
        float r = Range(0f, total);
        float sum = 0;
        for (int i = 0; i < group.Length; i++)
        {
            sum += group[i];
            if (r < sum) return i;
        }
        return -1;
    }

    /// <summary>Up to <paramref name="pickCount"/> distinct elements of the list, in random order.</summary>
    public static List<T> PickUnique<T>(IReadOnlyList<T> totalList, int pickCount)
    {
        ArgumentNullException.ThrowIfNull(totalList);
        ArgumentOutOfRangeException.ThrowIfNegative(pickCount);
        var items = new T[totalList.Count];
        var keys = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = totalList[i];
            keys[i] = randomizer.Next();
        }
        Array.Sort(keys, items);
        int count = Math.Min(pickCount, items.Length);
        var picked = new List<T>(count);
        // Highest keys first.
        for (int i = items.Length - 1; picked.Count < count; i--) picked.Add(items[i]);
        return picked;
    }

    /// <summary><paramref name="pickCount"/> elements drawn with replacement.</summary>
    public static List<T> PickRepeatable<T>(IReadOnlyList<T> totalList, int pickCount)
    {
        ArgumentNullException.ThrowIfNull(totalList);
        ArgumentOutOfRangeException.ThrowIfNegative(pickCount);
        if (totalList.Count == 0 && pickCount > 0)
            throw new ArgumentException("cannot pick from an empty list", nameof(totalList));
        var picked = new List<T>(pickCount);
        for (int i = 0; i < pickCount; i++) picked.Add(totalList[Range(0, totalList.Count)]);
        return picked;
    }
}
