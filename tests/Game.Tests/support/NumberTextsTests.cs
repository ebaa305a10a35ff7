/*
 * Checks the two caches that turn numbers, or pairs of numbers, into formatted text without making
 * a new string each time. Identity checks tell a stored text from a fresh one, and allocation
 * counts show that prepared texts are ready before use. Both caches stop storing at a fixed
 * capacity but must go on giving correct text.
 */
using Modules.Utilities;

namespace Game.Tests.Support;

public class NumberTextsTests
{
    [Fact]
    public void ANumberSeenAgainGetsTheSameTextAndPastCapacityTextsAreStillRight()
    {
        var texts = new NumberTexts("-{0}");
        var first = texts[12];
        Assert.Equal("-12", first);
        Assert.Same(first, texts[12]);

        // Asks for ten more new numbers than the cache can hold. After that 99999 is formatted on
        // every lookup, giving equal but separate strings, while the early entry for 12 stays
        // stored.
        for (var n = 0; n < NumberTexts.Capacity + 10; n++) _ = texts[1000 + n];
        Assert.Equal("-99999", texts[99999]);
        Assert.NotSame(texts[99999], texts[99999]);
        Assert.Same(first, texts[12]);
    }

    [Fact]
    public void APairSeenAgainGetsTheSameTextKeptApartFromItsReverseAndPastCapacityStillRight()
    {
        var texts = new NumberPairTexts("{0}/{1}");
        var first = texts[3, 10];
        Assert.Equal("3/10", first);
        // The order of the pair is part of the key, so 10 and 3 must not find the text stored for
        // 3 and 10.
        Assert.Equal("10/3", texts[10, 3]);
        Assert.Same(first, texts[3, 10]);

        for (var n = 0; n < NumberTexts.Capacity + 10; n++) _ = texts[n, 100000];
        Assert.Equal("99999/100000", texts[99999, 100000]);
        Assert.NotSame(texts[99999, 100000], texts[99999, 100000]);
        Assert.Same(first, texts[3, 10]);
    }

    [Fact]
    public void PreparedPairsAreMadeAheadAndHandedOutAfterwards()
    {
        var texts = new NumberPairTexts("{0}/{1}");
        texts.PrepareUpTo(20);
        _ = texts[1, 20]; // the lookup's own first-call costs, before measuring
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Reads both ends and the middle, since PrepareUpTo(20) has to include 0 as well as 20
        // itself.
        var (none, some, all) = (texts[0, 20], texts[7, 20], texts[20, 20]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // no text made on use
        Assert.Equal(("0/20", "7/20", "20/20"), (none, some, all));
    }

    [Fact]
    public void PreparedNumbersAreMadeAheadAndHandedOutAfterwards()
    {
        var texts = new NumberTexts("{0}");
        texts.PrepareUpTo(120);
        _ = texts[1]; // the lookup's own first-call costs, before measuring
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (none, some, all) = (texts[0], texts[57], texts[120]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("0", "57", "120"), (none, some, all));
    }
}
