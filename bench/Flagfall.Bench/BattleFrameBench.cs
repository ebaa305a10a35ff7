using BenchmarkDotNet.Attributes;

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
