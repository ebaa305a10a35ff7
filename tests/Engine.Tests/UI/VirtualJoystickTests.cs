/*
 * Drives a virtual joystick through simulated pointer, key and axis input and checks the direction
 * it reports and where its base and handle sit. The constructor builds a fresh canvas, touch area,
 * base and handle for each test. A test then sets input on the host, steps one frame so the stick
 * sees it, and reads the stick. Expected directions are the pointer's offset from the base's
 * centre divided by the radius of 100, cut to length 1.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class VirtualJoystickTests : EngineTest
{
    private readonly VirtualJoystick stick;
    private readonly RectTransform background, handle;

    /// <summary>The battle's stick: the lower half of the screen is its area; a base of radius 100 with a dead zone of 0.1.</summary>
    public VirtualJoystickTests()
    {
        var canvas = Ui.Canvas();
        var area = (RectTransform)SceneObject.Create<RectTransform>("Joystick", canvas.Transform).Transform;
        // With these anchors and no extra size, the area is exactly the lower half of the 540 by
        // 960 canvas: y from 0 to 480.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1, 0.5f);
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        // Alpha 0 keeps the area invisible, while presses on it still reach the stick.
        area.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        background = (RectTransform)SceneObject.Create<RectTransform>("Base", area).Transform;
        background.SizeDelta = new Vector2(200, 200);
        handle = (RectTransform)SceneObject.Create<RectTransform>("Handle", background).Transform;
        handle.SizeDelta = new Vector2(80, 80);
        stick = area.SceneObject.AddComponent<VirtualJoystick>();
        stick.Background = background;
        stick.Handle = handle;
        stick.DeadZone = 0.1f;
    }

    /// <summary>
    /// Moves the pointer and runs the frame that delivers the move; without the step, Direction
    /// would still be that of the frame before.
    /// </summary>
    private Vector2 MoveTo(Vector2 at)
    {
        Host.Input.MovePointer(at);
        Host.Step();
        return stick.Direction;
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheBaseAppearsWhereTheFingerGoesDownAndTheAxesFollowTheDragWithinTheRadius()
    {
        Assert.False(background.SceneObject.ActiveSelf);

        Host.Input.PressPointer(new Vector2(300, 200));
        Host.Step();
        Assert.True(background.SceneObject.ActiveInHierarchy);
        Near(new Vector2(300, 200), new Vector2(background.Position.X, background.Position.Y));
        Assert.Equal(Vector2.Zero, stick.Direction);

        Near(new Vector2(0.5f, 0), MoveTo(new Vector2(350, 200)));
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Near(new Vector2(50, 0), handle.AnchoredPosition);

        // The offset (5, 3) is about 5.8 long, or 0.058 of the radius, which is below the dead
        // zone of 0.1.
        Near(Vector2.Zero, MoveTo(new Vector2(305, 203))); // inside the dead zone
        Near(Vector2.Zero, handle.AnchoredPosition);
        // 12 of 100 units reads as 0.12. Stretching the range beyond the dead zone would give
        // about 0.02 instead.
        Near(new Vector2(0, -0.12f), MoveTo(new Vector2(300, 188))); // just outside: not rescaled

        Near(new Vector2(0, 1), MoveTo(new Vector2(300, 700))); // far beyond the radius, even above the area
        Near(new Vector2(0, 100), handle.AnchoredPosition);
        // The offset from the press at (300, 200) is (-300, -300), so only its direction survives
        // the cut to length 1.
        Near(Vector2.Normalize(new Vector2(-1, -1)), MoveTo(new Vector2(0, -100)));
        Assert.True(stick.IsHeld);

        Host.Input.ReleasePointer();
        Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.False(background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APressOutsideTheAreaOrOnAButtonAboveItLeavesTheStickAlone()
    {
        // Added to the canvas after the area, the button lies on top of it. It covers (440..520,
        // 300..380), wholly inside the area, so the second press would move the stick if the
        // button did not take it.
        var button = Ui.Image(stick.Transform.Parent!, "Charge", new Vector2(440, 300), new Vector2(80, 80));
        button.SceneObject.AddComponent<Button>();

        Host.Input.PressPointer(new Vector2(270, 700));
        Host.Step();
        MoveTo(new Vector2(370, 600));
        Assert.False(stick.IsHeld);
        Assert.False(background.SceneObject.ActiveSelf);

        Host.Input.ReleasePointer();
        Host.Step();
        Host.Input.PressPointer(new Vector2(480, 340));
        Host.Step();
        // The drag leaves the button for bare area, and the stick must still not pick it up.
        MoveTo(new Vector2(400, 340));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AFixedStickStaysPutAndReadsFromItsOwnCentre()
    {
        stick.Mode = JoystickMode.Fixed;
        // The area's centre is at (270, 240), and the offset lowers the base by 100. The press at
        // y 190 is thus 50 above the centre, which reads as 0.5 at once, without a drag.
        background.AnchoredPosition = new Vector2(0, -100); // centre at (270, 140)
        Assert.True(background.SceneObject.ActiveSelf);

        Host.Input.PressPointer(new Vector2(270, 190));
        Host.Step();
        Near(new Vector2(0, 0.5f), stick.Direction);

        Host.Input.ReleasePointer();
        Host.Step();
        Assert.True(background.SceneObject.ActiveSelf);
        Near(new Vector2(270, 140), new Vector2(background.Position.X, background.Position.Y));
    }

    /// <summary>
    /// Opposite keys cancel out, and two keys for one direction count once: S, Left and A give an
    /// even diagonal, where counting left twice would give about (-0.89, -0.45).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Up, Key.A }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.Left, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeysDriveTheAxesWhileTheStickIsNotHeldWithDiagonalsNormalised(Key[] held, float horizontal, float vertical)
    {
        foreach (var key in held) Host.Input.Press(key);
        Host.Step();
        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
    }

    [Fact]
    public void WhileTheStickIsHeldTheKeysAreIgnored()
    {
        Host.Input.Press(Key.D);
        Host.Input.PressPointer(new Vector2(300, 200));
        Host.Step();
        // A press without a drag reads zero even though D is down, so being held is what shuts the
        // keys out, not a nonzero offset.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Near(new Vector2(0, 0.5f), MoveTo(new Vector2(300, 250)));

        Host.Input.ReleasePointer();
        Host.Step();
        // D was never released, so it takes over in the very frame that lets the stick go.
        Assert.Equal(new Vector2(1, 0), stick.Direction);
    }

    [Fact]
    public void DisablingTheStickMidDragLetsItGo()
    {
        Host.Input.PressPointer(new Vector2(300, 200));
        Host.Step();
        MoveTo(new Vector2(400, 200));
        stick.Enabled = false;
        // No frame is stepped after disabling: the release, the zero direction and the hidden base
        // must all be there at once.
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ADisabledStickReadsNothingFromTheKeysOrTheAnalogAxesUntilEnabledAgain()
    {
        Host.Input.Press(Key.W);
        Host.Input.SetAxis(Input.Horizontal, 1);
        stick.Enabled = false;
        Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        Host.Input.Release(Key.W);
        Host.Step();
        stick.Enabled = true;
        // Read without a step after enabling. W was released while the stick was disabled, so only
        // the horizontal axis of 1 is left; a remembered W would show as a vertical part.
        Assert.Equal(new Vector2(1, 0), stick.Direction); // what is held now, nothing from before
    }
}
