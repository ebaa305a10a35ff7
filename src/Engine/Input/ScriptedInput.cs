using System.Numerics;

namespace Engine;

/// <summary>
/// Input that tests and tools drive: set keys, axes and the pointer before a frame, or give a
/// <see cref="Script"/> that sets them frame by frame. What is set stays until changed.
/// Laid over another backend, it takes the pointer, keys and typing from that one and only the
/// analog axes from what is set here: a tool steers while a person can still click and type.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputState state = new();
    private readonly IInputBackend? under;
    private string typing = "";

    public ScriptedInput() { }

    /// <summary>Over <paramref name="under"/>: its pointer, keys and typing pass through; the axes are the ones set here.</summary>
    public ScriptedInput(IInputBackend under) => this.under = under;

    /// <summary>Called at the start of every frame with the frame's number, before the input is read.</summary>
    public Action<long>? Script { get; set; }

    public void Press(Key key) => state.SetKey(key, true);
    public void Release(Key key) => state.SetKey(key, false);
    public void Press(PadButton button) => state.SetPadButton(button, true);
    public void Release(PadButton button) => state.SetPadButton(button, false);

    /// <summary>Sets an analog axis ("Horizontal" or "Vertical") to a value in [-1, 1].</summary>
    public void SetAxis(string axis, float value)
    {
        if (!(value >= -1f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "An axis value lies in [-1, 1].");
        switch (axis)
        {
            case Input.Horizontal: state.Horizontal = value; break;
            case Input.Vertical: state.Vertical = value; break;
            default: throw new ArgumentException($"There is no input axis \"{axis}\".", nameof(axis));
        }
    }

    public void MovePointer(Vector2 position) => state.PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        state.PointerPosition = position;
        state.PointerHeld = true;
    }

    public void ReleasePointer() => state.PointerHeld = false;

    public void ReleaseAll() => state.ReleaseAll();

    /// <summary>Types <paramref name="text"/> in the next frame (all of it in that one frame).</summary>
    public void Type(string text) => typing += text;

    void IInputBackend.Poll(InputState target)
    {
        Script?.Invoke(Time.FrameCount);
        if (under != null)
        {
            under.Poll(target);
            target.Horizontal = state.Horizontal;
            target.Vertical = state.Vertical;
            return;
        }
        target.CopyFrom(state);
        foreach (var c in typing) target.AddTypedChar(c);
        typing = "";
    }
}
