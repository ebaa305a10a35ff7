namespace Runtime;

/// <summary>Windows by name. Stand-in: only the loading window so far; the window manager adds the rest.</summary>
public enum WindowID
{
    LoadingView,
}
