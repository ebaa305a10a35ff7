using BenchmarkDotNet.Attributes;

// Figures (short job, this machine): 1.6-1.7 ms a frame; 0.28 managed bytes a frame in the
// setup's check (0.82 before each flag made its counts when placed and each block its shake
// callback when built; 0.89 before the pools were filled at battle start); the Allocated
// column reads "-" (under a byte per frame; it read 3 B before the gold fly-ins were filled). Over 20 000 frames ("battle-alloc 20000") 15 frames allocate: the driver's path search
// grows its open list on its longest paths (2-4 KB, twice), and a handful of 56-840 B one-offs
// along the commander's controller and tweens. (16 before the gold fly-ins were filled at battle
// start: the commander's built a sixth icon the first time six were out at once, 1 KB.)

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
