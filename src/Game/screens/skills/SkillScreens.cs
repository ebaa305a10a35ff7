namespace Runtime;

/// <summary>The skills page's templates and sprites: its painted icons and badges, the commander preview and the level-up window.</summary>
public static class SkillScreens
{
    /// <summary>Before any window is built: the menu's atlas is read once, with whatever it holds then.</summary>
    public static void RegisterAll()
    {
        SkillSprites.RegisterAll();
        PlayerPreview.Register();
        PlayerUpgradeView.Register();
    }
}
