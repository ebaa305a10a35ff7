using Engine.Desktop;

public class BufferRingTests
{
    /// <summary>Plays frames of the given batch counts, naming each slot as it is first handed out; gives the names each frame took.</summary>
    private static List<List<uint>> Play(BufferRing ring, params int[] batchesPerFrame)
    {
        uint made = 0;
        var frames = new List<List<uint>>();
        foreach (var batches in batchesPerFrame)
        {
            ring.BeginFrame();
            var taken = new List<uint>();
            for (var b = 0; b < batches; b++)
            {
                ref var slot = ref ring.Take();
                if (slot.Buffer == 0) slot.Buffer = ++made;
                taken.Add(slot.Buffer);
            }
            frames.Add(taken);
        }
        return frames;
    }

    [Theory]
    [InlineData(4, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(4, new[] { 3, 5, 1, 9, 9, 2, 0, 7 })]
    [InlineData(1, new[] { 1, 1, 6, 40, 3 })]
    public void NoBatchWritesABufferThatThisFrameOrTheLastTook(int start, int[] batchesPerFrame)
    {
        var frames = Play(new BufferRing(start), batchesPerFrame);
        for (var f = 0; f < frames.Count; f++)
        {
            var recent = new List<uint>(frames[f]);
            if (f > 0) recent.AddRange(frames[f - 1]);
            Assert.Equal(recent.Count, recent.Distinct().Count());
        }
    }

    [Fact]
    public void AFrameOfSteadySizeCyclesThroughTheSameBuffersWithoutGrowing()
    {
        var ring = new BufferRing(6);
        var frames = Play(ring, 3, 3, 3, 3);
        Assert.Equal(6, ring.Count);
        Assert.Equal(frames[0], frames[2]);
        Assert.Equal(frames[1], frames[3]);
        Assert.Empty(frames[0].Intersect(frames[1]));
    }

    [Fact]
    public void EachBatchOfAFrameTakesTheBufferItsPlaceTookTwoFramesBefore()
    {
        // Frames of changing size: the n-th batch keeps coming back to one buffer, sized for it.
        var frames = Play(new BufferRing(2), 3, 1, 2, 4, 3, 2);
        for (var f = 2; f < frames.Count; f++)
        for (var n = 0; n < Math.Min(frames[f].Count, frames[f - 2].Count); n++)
            Assert.Equal(frames[f - 2][n], frames[f][n]);
    }

    [Fact]
    public void GrowingKeepsEveryBufferItHad()
    {
        var ring = new BufferRing(2);
        var frames = Play(ring, 1, 1, 5, 9);
        var made = frames.SelectMany(f => f).Max();
        // Every buffer ever made is still in a slot (none dropped, so none leaked), each in one slot.
        var held = ring.Slots.ToArray().Select(s => s.Buffer).Where(b => b != 0).ToArray();
        Assert.Equal(Enumerable.Range(1, (int)made).Select(i => (uint)i), held.Order());
    }
}
