using BenchmarkDotNet.Attributes;

// Figures (medium job, this machine): 1.53 ms a frame without the HUD, 1.55 ms with it (+1 to
// +5 % over runs, within the noise; the goal is at most +20 %). Short job after the pools were
// filled at battle start: 1.44 and 1.71 ms (ratio 1.19, error bars wider than the gap: take the
// medium job for the ratio). Bytes a frame are the battle benchmark's (see BattleFrameBench): the
// HUD adds none.

/// <summary>
/// What the battle HUD costs a frame: the steady <see cref="BenchBattle"/> with the HUD open as
/// the battle scene opens it, against the same battle with the HUD closed once it has started the
/// mission (the birds fly on). Headless, with the real UI layer: windows, canvases, widgets,
/// tweens and bus handlers, no drawing. The Ratio column is the HUD's share; the goal is at most
/// 1.20. Each setup prints its bytes per frame and what the commander is doing, which matches
/// between the two when they play the same battle.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBench
{
    private BenchBattle battle = null!;

    [GlobalSetup(Target = nameof(WithoutHud))]
    public void SetupWithoutHud() => Setup(hud: false);

    [GlobalSetup(Target = nameof(WithHud))]
    public void SetupWithHud() => Setup(hud: true);

    private void Setup(bool hud)
    {
        battle = new BenchBattle(hud);
        var perFrame = FrameAllocation.BytesPerFrame(battle.Host, BenchBattle.WarmUpFrames);
        Console.WriteLine($"// {(hud ? "With" : "Without")} the HUD: {perFrame:0.##} managed bytes per frame after warm-up; {battle.Status()}");
    }

    [GlobalCleanup]
    public void Cleanup() => battle.Dispose();

    [Benchmark(Baseline = true)]
    public void WithoutHud() => battle.Host.Step();

    [Benchmark]
    public void WithHud() => battle.Host.Step();
}
