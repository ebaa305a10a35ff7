namespace Runtime;

/// <summary>Windows by name. Stand-in: the loading window and the battle's revival offer so far; the window manager adds the rest.</summary>
public enum WindowID
{
    LoadingView,
    RevivalView,
}
