using System.Globalization;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// A menu page that is not built yet: its title, a line saying what will be here, and the lock
/// while the tab is locked. The skills and troops pages stand on this until their screens land.
/// </summary>
public abstract class MenuPagePlaceholder : Component
{
    public Text? _Status;
    public SceneObject? _Lock;
    public SceneObject? _Content;

    public void SetLocked(bool locked)
    {
        _Lock?.SetActive(locked);
        _Content?.SetActive(!locked);
    }

    public abstract void Refresh();
}

