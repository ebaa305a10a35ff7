using BenchmarkDotNet.Attributes;

// Figures (short job, this machine): 1.6-1.7 ms a frame before troops searched on a cadence; the
// headless frame now, from battle-scale, 0.12 ms median at 1x. Over 20 000 frames ("battle-alloc
// 20000") none allocates. Before, 9 to 15 frames did: the driver's path search growing its open
// list, dig particles and Jitter's contact solver built in play, the back pile's slots and the gold
// readout's and strike countdown's texts made on first show, and last the camera's first zoom.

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
