using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Modules.Utilities;
using Runtime;

namespace Game.Desktop;

public static class Program
{
    private const string Title = "Flagfall";
    // The title card shows the name in capitals, made once rather than each frame it shows.
    private static readonly string TitleCardName = Title.ToUpperInvariant();
    private const int TargetFps = 45;
    private const double TitleCardAfterSeconds = 1;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.LintMissions) return LintMissions();
        if (options.AutoplayCampaign) return AutoplayCampaign(options);
        if (options.WriteIcon is { } iconFolder) return WriteIcon(iconFolder);
        if (options.Mission is var (chapter, mission) && !MissionFileFound(chapter, mission)) return 2;
        var dataDir = DataDirectory.Resolve(options.DataDir);
        if (OpenDataFolder(dataDir, needsDisplay: true) is not var (folderLock, opened)) return 1;
        using var held = folderLock;
        // What this kind of start compiles is compiled ahead on spare cores the next time.
        JitProfile.Start(Path.Combine(dataDir, JitProfile.FolderName), options.Mission != null ? "battle" : "game");
        if (options.Seed is { } seed) RandomUtils.SetSeed(seed);
        DevTools.Requested = options.Dev;
        using var store = opened;
        SettingsStore.Current = store;
        // The shortcuts write records before the window opens, which a broken table or store key cannot bear (the error is logged).
        if ((options.Preset != null || options.Mission != null) && ResourceCheck.Boot() != null) return 1;
        if (options.Preset is { } preset) ProgressPresets.Apply(store, preset);
        if (options.Mission is var (playChapter, playMission)) BattleSession.PlayOnCopy(SettingsStore.Current, playChapter, playMission);
        Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(dataDir, "analytics.jsonl"));

        using var window = new DesktopWindow();
        window.Open(Title, TargetFps);
        window.SetIcon(GameIcon.PaintAll(GameIcon.WindowSizes));
        Platform.Window = window;
        if (options.WindowSize is var (width, height)) window.Resize(width, height);
        else if (options.ScreenshotPath == null) ApplySavedWindow();
        // Painted sprites as fine as the window's picture, painted ahead on workers and kept for the next run.
        SpriteResolution.Scale = SpriteResolution.For(window.PictureScale);
        SpriteCache.Folder = Path.Combine(dataDir, "sprites");
        MenuAtlas.PaintAhead = true;
        SoundLibrary.SynthesiseAhead = true;
        // The driver steers the axes; the mouse and keys still work every window.
        using var autoplay = options.Autoplay is { } policy ? new Autoplay(new ScriptedInput(new RaylibInput()), policy) : null;
        Platform.InputSource = autoplay?.Input ?? (IInputBackend)new RaylibInput();
        using var audio = RaylibAudio.Open();
        Platform.Audio = audio;
        // One set of sprite textures, so a sprite shown in both the UI and the 3D scene uploads once.
        using var sprites = new SpriteTextures();
        using var ui = new RaylibUiDrawer(window.Fonts, sprites);
        // The 3D pass runs at the end of each tick, into the canvas the frame has begun.
        using var scene = new RaylibSceneRenderer(sprites);
        // A frame whose picture would not change is not drawn: a still menu costs its logic alone.
        var gate = new RedrawGate(window, scene);
        Platform.Renderer = gate;
        // Raw images show what render-texture cameras drew (the commander preview of the skills page).
        ui.RenderTextures = scene.Textures;
        if (options.ShowcaseScene == LaunchOptions.BattleScene) BattleShowcase.Build();
        else if (options.Showcase) Showcase.Build();
        else if (options.Mission != null) BootScene.LoadIntoBattle();
        else BootScene.Load();
        var frame = 0;
        var focused = true;
        // The title card stands in while the loading window is slow to come (the window shows nothing before).
        bool TitleCard() => !options.Showcase && options.Mission == null && Canvas.AllCanvases.IsEmpty && window.Seconds >= TitleCardAfterSeconds;
        gate.Animating = TitleCard;
        while (!window.CloseRequested && !Application.QuitRequested)
        {
            // A window not yet shown has no focus to lose.
            if (window.Shown && window.Focused != focused)
            {
                focused = !focused;
                Application.NotifyFocus(focused);
                Application.NotifyPause(!focused);
                gate.Invalidate();
            }
            frame++;
            var last = options.Frames is { } limit && frame >= limit;
            if (last) gate.Invalidate();
            // One frame: the tick ends in the gate, which, if the frame is drawn, begins the canvas
            // and draws the 3D pass into it; the UI goes above.
            EngineLoop.Tick(window.NextFrameSeconds());
            audio.Update();
            window.PaceTo(Application.TargetFrameRate);
            if (!gate.Drawing)
            {
                window.SkipFrame();
                continue;
            }
            if (TitleCard()) SplashScreen.Draw(window.Fonts, TitleCardName, "Dig gold. Raise armies. Take the flags.", Time.RealTimeSinceStart);
            ui.Draw();
            var shown = window.Shown;
            var saved = window.EndFrame(last ? options.ScreenshotPath : null);
            // A window just put on the screen may have missed its first present: draw the next frame too.
            if (!shown) gate.Invalidate();
            if (last)
            {
                if (options.ScreenshotPath != null && !saved) return 1;
                break;
            }
        }
        Application.NotifyQuit();
        // A last try for writes the device refused during play.
        if (!SettingsStore.Retry()) Console.Error.WriteLine($"Progress cannot be saved: {SettingsStore.SaveProblem}; the last changes are lost.");
        return 0;
    }

    /// <summary>
    /// Takes the data folder for this copy and opens its store; null, with the reason told, when
    /// another copy holds the folder, the window has no display, or the folder cannot be used.
    /// </summary>
    private static (DataFolderLock, SqliteSettingsStore)? OpenDataFolder(string dataDir, bool needsDisplay)
    {
        DataFolderLock? folderLock = null;
        try
        {
            // Before anything reads the store: two copies on one folder would overwrite each other.
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock == null)
            {
                Console.Error.WriteLine(DataFolderLock.HeldMessage(dataDir));
                return null;
            }
            if (needsDisplay && !DesktopWindow.DisplayAvailable())
            {
                folderLock.Dispose();
                Console.Error.WriteLine("Flagfall needs a display to open its window (DISPLAY is not set).");
                return null;
            }
            return (folderLock, SqliteSettingsStore.Open(Path.Combine(dataDir, SqliteSettingsStore.FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine($"Flagfall cannot keep progress in {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Plays the campaign on the headless engine from fresh progress: in memory, or in the store of
    /// --data-dir when given (which must hold no progress yet); never the player's own records.
    /// </summary>
    private static int AutoplayCampaign(LaunchOptions options)
    {
        // The summary's wall time counts the process's start-up and the JIT's warm-up too.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var dataDir = options.DataDir is { } dir ? DataDirectory.Resolve(dir) : null;
        DataFolderLock? folderLock = null;
        ISettingsStore store = new MemorySettingsStore();
        if (dataDir != null)
        {
            if (OpenDataFolder(dataDir, needsDisplay: false) is not var (taken, opened)) return 1;
            (folderLock, store) = (taken, opened);
            if (opened.Keys().Any())
            {
                opened.Dispose();
                folderLock.Dispose();
                Console.Error.WriteLine($"--autoplay-campaign plays on fresh progress, but {dataDir} already holds some: give it an empty folder.");
                return 1;
            }
        }
        using var held = folderLock;
        using var disposable = store as IDisposable;
        using var host = new HeadlessHost(options.Seed ?? 0);
        if (options.Seed is { } seed) RandomUtils.SetSeed(seed);
        SettingsStore.Current = store;
        if (ResourceCheck.Boot() != null) return 1;
        Analytics.Sink = new JsonLinesAnalyticsSink(dataDir != null ? Path.Combine(dataDir, "analytics.jsonl") : null);
        var result = new CampaignRun(host, Console.Out, DateTime.UtcNow - started).Play();
        if (!SettingsStore.Retry()) Console.Error.WriteLine($"Progress cannot be saved: {SettingsStore.SaveProblem}; the last changes are lost.");
        return result.AllWon ? 0 : 1;
    }

    /// <summary>The window size and full screen the player saved; a store that cannot be read yet is left to the boot, which reports it.</summary>
    private static void ApplySavedWindow()
    {
        try
        {
            DisplaySettings.ApplySaved();
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Lints the mission files on a headless engine with the battle's templates; no window, nothing saved.</summary>
    private static int LintMissions()
    {
        using var host = new HeadlessHost();
        GameTemplates.RegisterAll();
        return MissionLinter.Print(Console.Out);
    }

    private static int WriteIcon(string folder)
    {
        try
        {
            GameIcon.Write(folder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--write-icon: cannot write into {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Whether the mission's data file is there and reads cleanly; says what is wrong when not.</summary>
    private static bool MissionFileFound(int chapter, int mission)
    {
        try
        {
            MissionFileReader.Load(MissionRootBuilder.NameOf(chapter, mission));
            return true;
        }
        catch (MissionFormatException e)
        {
            Console.Error.WriteLine($"--mission {chapter}-{mission}: {e.Message}");
            return false;
        }
    }
}
