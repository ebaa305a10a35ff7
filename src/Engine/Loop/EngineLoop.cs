namespace Engine;

/// <summary>
/// The frame. <see cref="Tick"/> runs one, in this order: clocks and input; Start of new
/// components; the physics steps that fit the elapsed game time (each: FixedUpdate, then the
/// <see cref="Physics"/> stepper); Update; routines; tweens; other frame tickers; LateUpdate;
/// destructions asked for during the frame; a pending scene load; render hand-off.
/// A host (the desktop window, or <see cref="HeadlessHost"/>) calls it; everything runs on its thread.
/// </summary>
public static class EngineLoop
{
    public const int DefaultMaxFixedStepsPerFrame = 8;

    private static IFrameTicker[] tickers = [];
    private static double fixedAccumulator;
    private static int maxFixedSteps = DefaultMaxFixedStepsPerFrame;

    /// <summary>The physics world, or null while there is none.</summary>
    public static IPhysicsStepper? Physics { get; set; }

    /// <summary>
    /// Most physics steps in one frame. A frame that falls further behind drops the rest of its
    /// time rather than spiral into ever longer frames.
    /// </summary>
    public static int MaxFixedStepsPerFrame
    {
        get => maxFixedSteps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one physics step per frame.");
            maxFixedSteps = value;
        }
    }

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Physics steps of the last frame.</summary>
    public static int LastFixedSteps { get; private set; }

    public static void AddTicker(IFrameTicker ticker)
    {
        ArgumentNullException.ThrowIfNull(ticker);
        if (Array.IndexOf(tickers, ticker) >= 0) return;
        tickers = [.. tickers, ticker];
    }

    public static void RemoveTicker(IFrameTicker ticker)
    {
        var i = Array.IndexOf(tickers, ticker);
        if (i < 0) return;
        var copy = new List<IFrameTicker>(tickers);
        copy.RemoveAt(i);
        tickers = copy.ToArray();
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void Tick(float realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running; frames do not nest.");
        InFrame = true;
        Application.IsPlaying = true;
        try
        {
            Time.Advance(realDeltaSeconds);
            Input.BeginFrame();
            Lifecycle.RunStarts();
            RunFixedSteps();
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            RoutineScheduler.RunFrame();
            TweenManager.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunTickers();
            Lifecycle.RunLateUpdates();
            Lifecycle.ProcessDestroys();
            SceneManager.ProcessPendingLoad();
            Platform.Renderer.Render();
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void RunFixedSteps()
    {
        var step = (double)Time.FixedDeltaTime;
        fixedAccumulator += (double)Time.UnscaledDeltaTime * Time.EffectiveScale;
        var steps = 0;
        // The tolerance lets a frame whose time is a whole number of steps, summed in floats, take all of them.
        while (fixedAccumulator >= step * (1 - 1e-6))
        {
            if (steps == maxFixedSteps)
            {
                fixedAccumulator %= step;
                break;
            }
            fixedAccumulator -= step;
            steps++;
            Time.BeginFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                if (Physics != null) RunPhysics(Physics);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
        LastFixedSteps = steps;
    }

    private static void RunPhysics(IPhysicsStepper physics)
    {
        try
        {
            physics.Step(Time.FixedDeltaTime);
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, "Physics step");
        }
    }

    private static void RunTickers()
    {
        var list = tickers;
        float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Tick(scaled, real);
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"{list[i].GetType().Name}.Tick");
            }
        }
    }

    /// <summary>
    /// Back to a fresh engine: every object destroyed (with OnDisable/OnDestroy), clocks, input,
    /// tickers, physics and backends back to their defaults. Registered scenes, templates and
    /// resources stay.
    /// </summary>
    public static void Reset()
    {
        if (InFrame) throw new InvalidOperationException("The engine cannot be reset during a frame.");
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.roots.ToArray())
                Lifecycle.DestroyObjectNow(root.SceneObject);
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        TweenManager.Reset();
        SceneManager.Reset();
        InstanceIds.Reset();
        tickers = [];
        (Physics as IDisposable)?.Dispose();
        Physics = null;
        fixedAccumulator = 0;
        maxFixedSteps = DefaultMaxFixedStepsPerFrame;
        LastFixedSteps = 0;
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Screen.Reset();
        RenderSettings.Reset();
        Platform.UseHeadless();
    }
}
