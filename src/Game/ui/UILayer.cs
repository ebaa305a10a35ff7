namespace Runtime;

/// <summary>The window layers, drawn from <see cref="DEFAULT"/> at the bottom to <see cref="UI_TOP"/> on top.</summary>
public enum UILayer
{
    DEFAULT = 0,
    UI = 1,
    OVERLAY = 2,
    OVERLAY_UPPER = 3,
    UI_TOP = 4,
}
