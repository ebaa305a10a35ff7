using Engine;
using Engine.Desktop;
using Modules.Utilities;
using Runtime;

namespace Game.Desktop;

public static class Program
{
    private const string Title = "Flagfall";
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
        if (options.Mission is var (chapter, mission) && !MissionFileFound(chapter, mission)) return 2;
        var dataDir = DataDirectory.Resolve(options.DataDir);
        DataFolderLock? folderLock;
        SqliteSettingsStore opened;
        try
        {
            // Before anything reads the store: two copies on one folder would overwrite each other.
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock == null)
            {
                Console.Error.WriteLine(DataFolderLock.HeldMessage(dataDir));
                return 1;
            }
            if (!DesktopWindow.DisplayAvailable())
            {
                folderLock.Dispose();
                Console.Error.WriteLine("Flagfall needs a display to open its window (DISPLAY is not set).");
                return 1;
            }
            opened = SqliteSettingsStore.Open(Path.Combine(dataDir, SqliteSettingsStore.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Flagfall cannot keep progress in {dataDir}: {e.Message}");
            return 1;
        }
        using var held = folderLock;
        if (options.Seed is { } seed) RandomUtils.SetSeed(seed);
        using var store = opened;
        SettingsStore.Current = store;
        // The shortcuts write records before the window opens, which a broken table or store key cannot bear (the error is logged).
        if ((options.Preset != null || options.Mission != null) && ResourceCheck.Boot() != null) return 1;
        if (options.Preset is { } preset) ProgressPresets.Apply(store, preset);
        if (options.Mission is var (playChapter, playMission)) BattleSession.PlayOnCopy(SettingsStore.Current, playChapter, playMission);
        Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(dataDir, "analytics.jsonl"));

        using var window = new DesktopWindow();
        window.Open(Title, TargetFps);
        if (options.WindowSize is var (width, height)) window.Resize(width, height);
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
            if (TitleCard()) SplashScreen.Draw(window.Fonts, Title, "Dig gold. Raise armies. Take the flags.", Time.RealTimeSinceStart);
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

    /// <summary>Lints the mission files on a headless engine with the battle's templates; no window, nothing saved.</summary>
    private static int LintMissions()
    {
        using var host = new HeadlessHost();
        GameTemplates.RegisterAll();
        return MissionLinter.Print(Console.Out);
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
