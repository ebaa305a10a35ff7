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

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Registers the scene and asks for it; it loads at the end of the next frame.</summary>
    public static void Load()
    {
        Register();
        SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        ScreenTemplates.RegisterAll();
        var game = new SceneObject(nameof(GameManager));
        var timer = game.AddComponent<Timer>();
        timer._Interval = TimerInterval;
        timer._RepeatCount = 0;
        game.AddComponent<GameManager>()._Timer = timer;

        new SceneObject(nameof(MainThreadDispatcher)).AddComponent<MainThreadDispatcher>();
    }
}
