using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The desktop's work area on X11 (the screen less its panels and docks), as the window manager
/// publishes it in the root window's _NET_WORKAREA. Null where there is none to read: no X11
/// library, no window manager (a bare Xvfb), Wayland.
/// </summary>
internal static class X11WorkArea
{
    private const string Xlib = "libX11.so.6";
    private const nuint AnyPropertyType = 0;

    /// <summary>The part of the work area on the monitor <paramref name="monitor"/> covers; null when unknown or when they do not meet.</summary>
    public static (int X, int Y, int Width, int Height)? Within((int X, int Y, int Width, int Height) monitor)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        (int X, int Y, int Width, int Height)? area;
        try
        {
            area = Read();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (area is not var (x, y, w, h)) return null;
        var left = Math.Max(x, monitor.X);
        var top = Math.Max(y, monitor.Y);
        var right = Math.Min(x + w, monitor.X + monitor.Width);
        var bottom = Math.Min(y + h, monitor.Y + monitor.Height);
        return right > left && bottom > top ? (left, top, right - left, bottom - top) : null;
    }

    private static (int, int, int, int)? Read()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            // The first desktop's x, y, width and height: four 32-bit items, each held in a C long.
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, AnyPropertyType,
                    out _, out var format, out var items, out _, out var data) != 0 || data == 0)
                return null;
            try
            {
                if (format != 32 || items < 4) return null;
                var values = new long[4];
                for (var i = 0; i < 4; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                return ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(Xlib)] private static extern nint XOpenDisplay(nint name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Xlib)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Xlib)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Xlib)] private static extern int XFree(nint data);

    [DllImport(Xlib)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
