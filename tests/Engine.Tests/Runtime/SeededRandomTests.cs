/*
 * Checks that a seed fixes the sequence SeededRandom gives, and that its draws keep to their
 * bounds.
 */
using Engine;

public class SeededRandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndReseedingStartsItAgain()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var first = Enumerable.Range(0, 20).Select(_ => a.Next()).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Next()));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new SeededRandom(43).Next()).Take(20));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Next()));
    }

    [Fact]
    public void DrawsStayInTheirRangesAndCoverThem()
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive, so the results are -3 to 3, seven values. With 2000
            // draws, missing one of them is practically impossible.
            var n = r.Next(-3, 4);
            Assert.InRange(n, -3, 3);
            seen.Add(n);
            Assert.InRange(r.NextDouble(), 0, 0.9999999999);
            // 0.99999994 is the largest float below 1, so this asserts that 1 itself is not
            // returned.
            Assert.InRange(r.NextSingle(), 0f, 0.99999994f);
            Assert.InRange(r.NextInt64(long.MinValue, long.MaxValue), long.MinValue, long.MaxValue - 1);
        }
        Assert.Equal(7, seen.Count);
        // An empty range gives its lower bound; only a minimum above the maximum throws.
        Assert.Equal(5, r.Next(5, 5));
        Assert.Equal(0, r.Next(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(3, 2));
    }
}
