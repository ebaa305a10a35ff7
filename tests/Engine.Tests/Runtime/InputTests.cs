/*
 * Drives the headless host's simulated devices and checks what the static Input class reports
 * after a frame. Tests set keys, pointer, text or axes first, then call Host.Step, and only then
 * read Input. Covered are the mixing of keys with the stick, a scripted source laid over the
 * devices, the one-frame edges of presses and releases, and the refusal of bad axis names and
 * values.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class InputTests : EngineTest
{
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new Key[0], 0.25f, 0.25f)]
    [InlineData(new[] { Key.Right }, 0.5f, 1f)] // keys and stick together stay within [-1, 1]
    [InlineData(new[] { Key.A }, 0.25f, -0.75f)]
    public void TheHorizontalAxisCombinesKeysAndTheStick(Key[] held, float stick, float expected)
    {
        // Keys and stick add up and the sum is clamped: A with 0.25 gives -0.75, Right with 0.5
        // would be 1.5 and gives 1, and A with D cancel to 0.
        foreach (var key in held) Host.Input.Press(key);
        Host.Input.SetAxis(Input.Horizontal, stick);
        Host.Step();
        Assert.Equal(expected, Input.GetAxis(Input.Horizontal), 5);
    }

    [Fact]
    public void TheVerticalAxisFollowsWAndS()
    {
        Host.Input.Press(Key.W);
        Host.Step();
        Assert.Equal(1f, Input.GetAxis(Input.Vertical));
        // W has to go up before Down is pressed, or the two would cancel and the axis would read 0
        // instead of -1.
        Host.Input.Release(Key.W);
        Host.Input.Press(Key.Down);
        Host.Step();
        Assert.Equal(-1f, Input.GetAxis(Input.Vertical));
    }

    [Fact]
    public void AScriptLaidOverTheDevicesSetsOnlyTheAxes()
    {
        var devices = Host.Input;
        var script = new ScriptedInput(devices);
        // Pointer, keys and typed text still come from the devices, while both axes come from the
        // script. The device's vertical 1 is therefore lost and reads 0, and the script's own
        // Space press does not show as a key.
        Platform.InputSource = script;
        devices.PressPointer(new Vector2(100, 200));
        devices.Press(Key.Enter);
        devices.Type("ok");
        devices.SetAxis(Input.Vertical, 1);
        script.Press(Key.Space);
        script.SetAxis(Input.Horizontal, -0.5f);

        Host.Step();

        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        Assert.True(Input.GetKey(Key.Enter));
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal("ok", Input.TypedChars.ToString());
        Assert.Equal(-0.5f, Input.GetAxis(Input.Horizontal));
        Assert.Equal(0f, Input.GetAxis(Input.Vertical));
    }

    [Fact]
    public void KeysAndThePointerReportTheFrameTheyChange()
    {
        var pressedAt = new List<Vector2>();
        Input.PointerPressed += pressedAt.Add;
        var seen = new List<string>();
        // The callback gets the frame number, so changes made for frame 2 show up in the second
        // entry of the list below.
        Host.Input.Script = frame =>
        {
            if (frame == 2) { Host.Input.Press(Key.Space); Host.Input.PressPointer(new Vector2(100, 200)); }
            if (frame == 3) Host.Input.MovePointer(new Vector2(110, 190));
            if (frame == 4) { Host.Input.Release(Key.Space); Host.Input.ReleasePointer(); }
        };
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            seen.Add($"{Input.GetKeyDown(Key.Space)} {Input.GetKey(Key.Space)} {Input.GetKeyUp(Key.Space)} | "
                + $"{Input.PointerDown} {Input.PointerHeld} {Input.PointerUp} {Input.PointerDelta}");
        }
        // Down and up are true for a single frame each. The press frame's delta is the whole jump
        // from <0, 0> to <100, 200>.
        Assert.Equal(
        [
            "False False False | False False False <0, 0>",
            "True True False | True True False <100, 200>",
            "False True False | False True False <10, -10>",
            "False False True | False False True <0, 0>",
            "False False False | False False False <0, 0>",
        ], seen);
        Assert.Equal([new Vector2(100, 200)], pressedAt);
    }

    [Fact]
    public void UnknownAxesAndOutOfRangeValuesAreErrors()
    {
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => Host.Input.SetAxis("Jump", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Host.Input.SetAxis(Input.Vertical, 1.5f));
        // NaN needs its own case because comparisons with it are false, so a plain "below -1 or
        // above 1" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Host.Input.SetAxis(Input.Vertical, float.NaN));
    }
}
