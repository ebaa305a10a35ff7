using BenchmarkDotNet.Attributes;

// Figures (short job, this machine): 1.56 ms a frame; 0.82 managed bytes a frame in the setup's
// check (0.89 before the pools were filled at battle start and the gold readout and mission key
// reused their texts), 3 B in the Allocated column. Over 40 000 frames ("battle-alloc 40000"):
// 1.14 B a frame, was 1.77; no pool builds an item any more (the rifle pool holds 596 bullets).
// What is left comes from outside the pools: each bar paid into the far flag makes the flag a new
// "paid/price" text (88-96 B, and its text cache grows now and then, up to 8 KB), each block's
// first dig stroke makes the block its shake callback (64 B), and the driver's path search grows
// its open list once (2 KB).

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
