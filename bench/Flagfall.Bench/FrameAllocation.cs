using Engine;

/// <summary>The direct allocation check the frame benchmarks print beside their own numbers.</summary>
internal static class FrameAllocation
{
    /// <summary>Runs <paramref name="warmUpFrames"/>, then returns the managed bytes allocated per frame over 1000 more.</summary>
    public static double BytesPerFrame(HeadlessHost host, int warmUpFrames)
    {
        const int frames = 1000;
        host.Step(warmUpFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
