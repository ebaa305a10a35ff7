using BenchmarkDotNet.Running;
using Flagfall.Bench.Render;

// The renderer needs a window, so it runs as a console mode of its own; everything else is BenchmarkDotNet's.
return args.Length > 0 && args[0] == "render" ? RenderBench.Run(args)
    : args.Length > 0 && args[0] == "render-shot" ? RenderBench.Shot(args)
    : Run(args);

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
