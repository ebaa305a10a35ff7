using BenchmarkDotNet.Attributes;

// Figures (short job, this machine): 1.5-1.6 ms a frame; 0.89 managed bytes a frame in the
// setup's check, 2-4 B in the Allocated column (3.07 before flag labels, birds and sequence
// handles made none). What is left comes from elsewhere: a pool that meets a new record of
// bullets or bars in flight builds one more (a rifle bullet is 11 KB), a gold change publishes a
// new record, and the driver's own planning.

/// <summary>
/// One headless frame of the steady <see cref="BenchBattle"/>, battle HUD open as in the game.
/// The allocation column is managed bytes per frame after warm-up (the goal is 0); the setup also
/// checks it over 1000 frames.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBench
{
    private BenchBattle battle = null!;

    [GlobalSetup]
    public void Setup()
    {
        battle = new BenchBattle(hud: true);
        var perFrame = FrameAllocation.BytesPerFrame(battle.Host, BenchBattle.WarmUpFrames);
        Console.WriteLine($"// Battle frame: {perFrame:0.##} managed bytes per frame after warm-up; {battle.Status()}");
    }

    [GlobalCleanup]
    public void Cleanup() => battle.Dispose();

    [Benchmark]
    public void Frame() => battle.Host.Step();
}
