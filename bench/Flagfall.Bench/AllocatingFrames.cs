/// <summary>
/// A console mode that plays the steady <see cref="BenchBattle"/> and lists the frames after
/// warm-up that allocated, with their bytes: the way to find what is left of a figure that
/// should be 0. "battle-alloc [frames]".
/// </summary>
internal static class AllocatingFrames
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
        using var battle = new BenchBattle(hud: true);
        battle.Host.Step(BenchBattle.WarmUpFrames);
        Console.WriteLine($"// pools after warm-up: {Pools()}");
        // The driver's own share, apart from the battle's.
        long driverBytes = 0;
        var drive = battle.Host.Input.Script!;
        battle.Host.Input.Script = frame =>
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            drive(frame);
            driverBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        };
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            battle.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var driven = driverBytes;
            driverBytes = 0;
            if (bytes == 0) continue;
            total += bytes;
            allocating++;
            Console.WriteLine($"frame {battle.Host.Frame}: {bytes} B, {driven} B of them the driver's; {battle.Status()}");
        }
        Console.WriteLine($"// {allocating} of {frames} frames allocated, {total} B in all ({total / (double)frames:0.###} B a frame)");
        Console.WriteLine($"// pools: {Pools()}");
        return 0;
    }

    // How many items each pool has built: what a reserve at battle start has to cover.
    private static string Pools()
    {
        var sizes = new List<string>();
        foreach (var pool in Engine.SceneObject.FindObjectsOfType<Engine.Component>())
        {
            var type = pool.GetType();
            for (var t = type; t != null; t = t.BaseType)
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Modules.Patterns.ObjectPool<>))
                {
                    var dict = (System.Collections.ICollection)t.GetField("objectDict", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)!.GetValue(pool)!;
                    sizes.Add($"{pool.SceneObject.Name} {type.Name} {dict.Count}");
                }
        }
        return string.Join(", ", sizes);
    }
}
