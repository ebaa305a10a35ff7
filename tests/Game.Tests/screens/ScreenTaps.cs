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
