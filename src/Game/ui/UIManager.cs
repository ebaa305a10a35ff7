using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The window manager. Stand-in: records which windows were asked to open on which layer; the
/// window manager proper builds, shows, layers and closes them.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public void OpenWindow(WindowID id, UILayer layer) => StandInCalls.Record($"UIManager.OpenWindow({id}, {layer})");
}
