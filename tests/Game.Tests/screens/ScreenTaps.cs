using System.Numerics;
using Engine;

namespace Game.Tests.Screens;

/// <summary>The pointer as a player moves it over the screens, and where things stand on screen.</summary>
internal static class ScreenTaps
{
    /// <summary>The corners of <paramref name="target"/> as it is on screen: bottom left, top left, top right, bottom right.</summary>
    public static Vector3[] ScreenCorners(this Component target)
    {
        var corners = new Vector3[4];
        ((RectTransform)target.Transform).GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Presses and releases the pointer at the middle of <paramref name="target"/> as it is on screen.</summary>
    public static void Tap(this HeadlessHost host, Component target)
    {
        var corners = target.ScreenCorners();
        var centre = (corners[0] + corners[2]) / 2;
        host.Input.PressPointer(new Vector2(centre.X, centre.Y));
        host.Step();
        host.Input.ReleasePointer();
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over ten frames and lets go.</summary>
    public static void Swipe(this HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.Input.PressPointer(from);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        host.Input.ReleasePointer();
        host.Step();
    }
}
