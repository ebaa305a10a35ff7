using Engine;

namespace Runtime;

public enum SpinnerBtnType
{
    /// <summary>The arrow turns about the screen axis.</summary>
    Rotational = 0,
    /// <summary>The arrow slides from side to side.</summary>
    Linear = 1,
}

/// <summary>
/// A selector whose arrow swings between −30 and +30 degrees over equal sectors, one per option,
/// until halted; the option under the arrow when it stops is the pick. While it swings, the
/// listener hears each option the arrow enters.
/// </summary>
public sealed class SpinnerBtn : Component
{
    public const float Swing = 30f;

    public RectTransform? _Spinner;
    public Transform? _Arrow;
    public List<string> _Options = [];
    public float _Speed = 60f;
    public SpinnerBtnType _BtnType = SpinnerBtnType.Rotational;

    private float rotation;
    private bool isActive;
    private bool isClockwise = true;
    private int prevOption;
    private Action<int>? onOptionSwitchListener;

    public bool IsActive => isActive;

    /// <summary>The arrow's angle in degrees; setting it moves the arrow.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            rotation = value;
            if (_Arrow == null) return;
            if (_BtnType == SpinnerBtnType.Rotational) _Arrow.LocalRotation = Rotations.Euler(0, 0, rotation);
            else
            {
                var spinner = _Spinner ?? Transform as RectTransform;
                var half = (spinner?.Rect.Width ?? 0) / 2;
                var p = _Arrow.LocalPosition;
                _Arrow.LocalPosition = p with { X = half * rotation / Swing };
            }
        }
    }

    public void AddOnOptionSwitchListener(Action<int>? listener) => onOptionSwitchListener = listener;

    /// <summary>Starts the swing from the middle.</summary>
    public void Trigger()
    {
        Rotation = 0;
        prevOption = GetOption();
        isActive = true;
    }

    /// <summary>Stops the arrow and answers the option under it.</summary>
    public int Halt()
    {
        isActive = false;
        return GetOption();
    }

    /// <summary>The option under the arrow: equal sectors from −30 to +30 degrees, the far end reading as the first again.</summary>
    public int GetOption()
    {
        var n = _Options.Count;
        if (n == 0) return 0;
        var option = (int)((rotation + Swing) / (2 * Swing / n)) % n;
        return Math.Clamp(option, 0, n - 1);
    }

    protected override void Update()
    {
        if (!isActive) return;
        var next = rotation + (isClockwise ? 1 : -1) * _Speed * Time.DeltaTime;
        if (next >= Swing) isClockwise = false;
        else if (next <= -Swing) isClockwise = true;
        Rotation = next;
        var option = GetOption();
        if (option == prevOption) return;
        prevOption = option;
        onOptionSwitchListener?.Invoke(option);
    }
}
