/*
 * Checks the shared random generator: chances and weights by counting many draws, ranges by their
 * limits, and list picks by their contents. The generator is static, so the constructor seeds it
 * before each test, which makes the counts repeatable. Other tests reseed it, rewind it or build a
 * headless host to show which calls fix the sequence that follows.
 */
using System.Numerics;
using Modules.Utilities;

namespace Game.Tests.Support;

[Collection(GlobalState.Name)]
public sealed class RandomUtilsTests
{
    private const int Draws = 20000;

    public RandomUtilsTests() => RandomUtils.SetSeed(20240229);

    [Fact]
    public void TestRangeHitsInProportion()
    {
        int hits = 0;
        // A chance of 0.3 on the range 0 to 1 should hit about 6000 times in 20000; 5600 to 6400
        // is accepted.
        for (int i = 0; i < Draws; i++) if (RandomUtils.TestRange(0.3f, 0f, 1f, false)) hits++;
        Assert.InRange(hits / (double)Draws, 0.28, 0.32);
    }

    [Theory]
    [InlineData(0, 0.0, 0.0)]
    [InlineData(25, 0.245, 0.255)] // a draw equal to the chance counted too would give 26 %
    [InlineData(100, 1.0, 1.0)]
    public void AChanceInPercentFiresThatShareOfTheTime(int percent, double least, double most)
    {
        // Ten times the usual draws, because the 25 % case allows only half a point either way;
        // with 20000 draws chance alone could break that limit.
        const int draws = 200_000;
        int hits = 0;
        for (int i = 0; i < draws; i++) if (RandomUtils.Chance(percent)) hits++;
        Assert.InRange(hits / (double)draws, least, most);
    }

    [Fact]
    public void TestGroupFollowsTheWeights()
    {
        var counts = new int[3];
        // The weights add up to 4, so index 2 should come up in 3/4 of the draws and index 1, with
        // weight 0, not once.
        for (int i = 0; i < Draws; i++) counts[RandomUtils.TestGroup(new[] { 1f, 0f, 3f })]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[2] / (double)Draws, 0.73, 0.77);

        // With no weight to draw from there is no valid index, so the answer is -1.
        Assert.Equal(-1, RandomUtils.TestGroup(Array.Empty<float>()));
        Assert.Equal(-1, RandomUtils.TestGroup(new[] { 0f, 0f }));
    }

    [Fact]
    public void RangesStayWithinTheirBounds()
    {
        var seen = new bool[5];
        // Started at the opposite ends so that the draws pull them apart towards the true smallest
        // and largest value.
        float low = 1, high = 0;
        for (int i = 0; i < Draws; i++)
        {
            // The upper bound of a whole-number range is excluded: a 5 would run past this array,
            // and all of 0 to 4 must turn up.
            seen[RandomUtils.Range(0, 5)] = true;
            float f = RandomUtils.Range(0f, 1f);
            low = Math.Min(low, f);
            high = Math.Max(high, f);
            var v = RandomUtils.Range(new Vector3(-1, 2, 10), new Vector3(1, 3, 10));
            Assert.InRange(v.X, -1f, 1f);
            Assert.InRange(v.Y, 2f, 3f);
            Assert.Equal(10f, v.Z);
        }
        Assert.All(seen, Assert.True);
        Assert.InRange(low, 0f, 0.001f);
        Assert.InRange(high, 0.999f, 1f);
        Assert.Equal(4, RandomUtils.Range(4, 4));
    }

    [Fact]
    public void ShuffledDrawsRepeatAndResetRewindsTheSharedGenerator()
    {
        // With the last argument true, the same range keeps giving the same value, however many
        // plain draws happen in between.
        int first = RandomUtils.Range(0, 1000, true);
        var next = RandomUtils.Range(0, 1000);
        for (int i = 0; i < 10; i++)
        {
            RandomUtils.Range(0, 1000);   // other callers drawing in between
            Assert.Equal(first, RandomUtils.Range(0, 1000, true));
        }
        int small = RandomUtils.Range(0, 5, true);
        for (int i = 0; i < 10; i++) Assert.Equal(small, RandomUtils.Range(0, 5, true));

        RandomUtils.Reset();
        // The first shuffled draw used up one step of the shared sequence, so after the rewind two
        // plain draws give first and then next.
        Assert.Equal(first, RandomUtils.Range(0, 1000));
        Assert.Equal(next, RandomUtils.Range(0, 1000));
    }

    [Fact]
    public void ASeedFixesEverySequence()
    {
        List<int> Run()
        {
            RandomUtils.SetSeed(7);
            var values = new List<int> { RandomUtils.RandomSeed, RandomUtils.Range(0, 1 << 30) };
            values.AddRange(RandomUtils.PickUnique(Enumerable.Range(0, 50).ToList(), 10));
            return values;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TheHeadlessHostsSeedFixesTheGamesDraws()
    {
        List<int> Run(int seed)
        {
            // No SetSeed call here: building the host must seed the generator itself. The host is
            // disposed before the next run begins.
            using var host = new Engine.HeadlessHost(seed);
            return new List<int> { RandomUtils.RandomSeed, RandomUtils.Range(0, 1 << 30), RandomUtils.Range(0, 1 << 30) };
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void PickUniqueGivesDistinctElementsOfTheList()
    {
        var five = new[] { "a", "b", "c", "d", "e" };
        var orders = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var picked = RandomUtils.PickUnique(five, 3);
            Assert.Equal(3, picked.Count);
            Assert.Equal(3, picked.Distinct().Count());
            Assert.All(picked, p => Assert.Contains(p, five));
            orders.Add(string.Concat(picked));
        }
        // Three of five can be chosen in only 10 ways but ordered in 60, so more than 30 different
        // strings proves that the order varies too.
        Assert.True(orders.Count > 30, $"only {orders.Count} different picks");

        // Asking for more elements than the list holds gives them all, not an error.
        Assert.Equal(5, RandomUtils.PickUnique(five, 9).Count);
        Assert.Empty(RandomUtils.PickUnique(five, 0));
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, five);   // the source is left alone
    }

    [Fact]
    public void PickRepeatableDrawsWithReplacement()
    {
        var two = new[] { 1, 2 };
        // Fifty picks from two elements are possible only if elements may come up again.
        var picked = RandomUtils.PickRepeatable(two, 50);
        Assert.Equal(50, picked.Count);
        Assert.Contains(1, picked);
        Assert.Contains(2, picked);

        // An empty list is fine while nothing is asked of it; asking for one element has to throw.
        Assert.Empty(RandomUtils.PickRepeatable(Array.Empty<int>(), 0));
        Assert.Throws<ArgumentException>(() => RandomUtils.PickRepeatable(Array.Empty<int>(), 1));
    }
}
