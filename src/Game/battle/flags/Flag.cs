using Engine;

namespace Runtime;

/// <summary>
/// An enemy flag: the commander pays its price bar by bar while standing inside; paid, it turns
/// to the blue side. The last flag taken wins the mission; standing here with too little gold once
/// every gold block is dug loses it.
/// </summary>
public class Flag : PlayerTrigger
{
    public Transform? _FlagSoviet;
    public Transform? _FlagStates;
    public Collect3DAnim? _CollectGold;
    public ParticleSystem? _Confetti;
    public Text? _Text;
    public int _Display;
    public float _DroppingInt = 0.1f;
    public int _UnlockLimit;

    protected float droppingDelta;
    protected int droppedCount;
    protected bool isOver;

    public int UnlockLimit { get => _UnlockLimit; set => _UnlockLimit = value; }
}
