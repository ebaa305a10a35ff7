using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// The first scene the game loads: the boot object with the interval timer that drives the
/// rewarded-video clocks, and the dispatcher that brings other threads' work to the main thread.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Seconds between the boot timer's ticks; the video clocks need a second or less.</summary>
    public const float TimerInterval = 0.5f;

    public static void Register() => Register(null);

    /// <summary>Registers the scene and asks for it; it loads at the end of the next frame.</summary>
    public static void Load() => Load(null);

    /// <summary>
    /// The boot scene with all it starts, then straight into the battle instead of the loading
    /// window and the menu: the one-battle shortcut, booted as a menu-started run is.
    /// </summary>
    public static void LoadIntoBattle() => Load(BattleSession.LoadScene);

    private static void Load(Action? openFirst)
    {
        Register(openFirst);
        SceneManager.LoadScene(Name);
    }

    private static void Register(Action? openFirst) => SceneManager.Register(Name, _ => Build(openFirst));

    private static void Build(Action? openFirst)
    {
        ScreenTemplates.RegisterAll();
        var game = new SceneObject(nameof(GameManager));
        var timer = game.AddComponent<Timer>();
        timer._Interval = TimerInterval;
        timer._RepeatCount = 0;
        var boot = game.AddComponent<GameManager>();
        boot._Timer = timer;
        boot._OpenFirst = openFirst;

        new SceneObject(nameof(MainThreadDispatcher)).AddComponent<MainThreadDispatcher>();
    }
}
