using BenchmarkDotNet.Running;
using Flagfall.Bench.Render;
using Flagfall.Bench.UI;

// The renderer and the UI drawer need a window, so they run as console modes of their own;
// everything else is BenchmarkDotNet's.
var mode = args.Length > 0 ? args[0] : "";
return mode switch
{
    "render" => RenderBench.Run(args),
    "render-battle" => BattleRenderBench.Run(args),
    "render-shot" => RenderBench.Shot(args),
    "ui" => UiBench.Run(args),
    "battle-alloc" => AllocatingFrames.Run(args),
    "battle-scale" => BattleScale.Run(args),
    "mission-speed" => MissionSpeed.Run(args),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
