using Engine;

namespace Runtime;

/// <summary>A side page of the menu: its content, or its lock while the page's tab is locked.</summary>
public abstract class MenuPage : Component
{
    /// <summary>Shown instead of the page while the tab is locked.</summary>
    public SceneObject? _Lock;
    public SceneObject? _Content;

    public void SetLocked(bool locked)
    {
        _Lock?.SetActive(locked);
        _Content?.SetActive(!locked);
    }
}
