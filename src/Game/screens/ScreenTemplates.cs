namespace Runtime;

/// <summary>The battle windows' templates, drawn in code.</summary>
public static class ScreenTemplates
{
    public static void RegisterAll()
    {
        HomeView.Register();
        RevivalView.Register();
        MissionCompleteView.Register();
    }
}
