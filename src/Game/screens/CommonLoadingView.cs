using System.Numerics;
using Engine;

namespace Runtime;

/// <summary>The plain waiting overlay shown while a rewarded video is looked for: the screen dimmed, a turning ring and a line of text. No behaviour of its own.</summary>
public sealed class CommonLoadingView : GUIWindow
{
    public const string Message = "Loading...";

    /// <summary>The look: a dim backdrop that keeps touches off the screen under it, a spinner and the message.</summary>
    internal static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        ScreenKit.Backdrop(rect, ScreenKit.Shade);
        var panel = ScreenKit.Panel(rect, "Panel", ScreenKit.Centre, Vector2.Zero, new(300, 200)).Transform;
        var ring = ScreenKit.Picture(panel, "Spinner", ScreenKit.Centre, new(0, 28), new(96, 96), UiSprites.Disc, Palette.Gold);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        ring.SceneObject.AddComponent<Spinner>();
        ScreenKit.Picture(ring.Transform, "Hole", ScreenKit.Centre, Vector2.Zero, new(64, 64), UiSprites.Disc, UiSprites.PanelFill with { A = 1 });
        ScreenKit.Label(panel, "Message", ScreenKit.Centre, new(0, -58), new(280, 50), Message, 30);
        root.AddComponent<CommonLoadingView>();
    }

    /// <summary>Turns its object round at a steady pace in real time, so a paused game still shows it waiting.</summary>
    private sealed class Spinner : Component
    {
        private const float DegreesPerSecond = 300f;
        private float angle;

        protected override void Update()
        {
            angle = (angle - DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
            Transform.LocalRotation = Rotations.Euler(0, 0, angle);
        }
    }
}
