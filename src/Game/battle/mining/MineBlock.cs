using System.Numerics;
using Engine;
using Modules.Rendering;

namespace Runtime;

/// <summary>
/// A block on the field the commander digs: its health falls with each hit and its visible layers
/// follow the share of health left. A gold block shows its nuggets and yields gold when dug out;
/// a puzzle block shows its puzzle look instead of layers.
/// </summary>
public class MineBlock : BaseMatSwitchObject
{
    public const string BlocksTag = "Blocks";

    /// <summary>How far above the hit point the dig particle plays.</summary>
    public const float DigParticleRise = 2f;

    public Transform[] _LayerTransform = [];
    public Transform[] _Golds = [];
    public SceneObject? _PuzzleBlock;
    public int _RemainingLayers;
    public bool _HasGold;
    public bool _IsPuzzleBlock;

    public int MaxHealth = 12;
    public int RemainingHealth = 12;

    private Tween shake;
    private bool dugOut;

    // What the running shake leaves when it ends, and its end made once: a hit leaves no garbage.
    private int shakenLayers;
    private Action finishShake = null!;

    /// <summary>Raised once, on the hit that uses the block's health up.</summary>
    public event Action<MineBlock>? DugOut;

    public int RemainingLayers
    {
        get => _RemainingLayers;
        set => UpdateLayer(value);
    }

    public bool HasGold
    {
        get => _HasGold;
        set => UpdateGold(value);
    }

    public bool IsPuzzleBlock
    {
        get => _IsPuzzleBlock;
        set => UpdatePuzzleBlock(value);
    }

    public bool IsDugOut => dugOut;

    protected override void Awake()
    {
        finishShake = FinishShake; // made with the block, not on its first stroke in the battle
        UpdateGold(_HasGold);
        UpdatePuzzleBlock(_IsPuzzleBlock);
    }

    /// <summary>
    /// Takes <paramref name="delta"/> health off; true when none is left (again on every later hit).
    /// When a layer is lost it shakes for <paramref name="animDuration"/> seconds before it goes.
    /// </summary>
    public bool Attack(int delta, bool shakeAnim, float animDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delta);
        RemainingHealth = Math.Max(RemainingHealth - delta, 0);
        int newLayers = LayersFor(RemainingHealth);
        // A shake still running belongs to the previous loss: finish it so its layer is back home
        // and gone before another shake measures where the layers rest.
        if (shake.IsActive()) shake.Complete();
        if (newLayers != _RemainingLayers)
        {
            if (shakeAnim && newLayers < _LayerTransform.Length)
            {
                shakenLayers = newLayers;
                shake = _LayerTransform[newLayers]
                    .DOShakePosition(animDuration, Vector3.UnitY, vibrato: 2, randomness: 90, fadeOut: true)
                    .OnComplete(finishShake);
            }
            else
                UpdateLayer(newLayers);
        }

        if (RemainingHealth > 0) return false;
        if (!dugOut)
        {
            dugOut = true;
            DugOut?.Invoke(this);
        }
        return true;
    }

    private void FinishShake() => UpdateLayer(shakenLayers);

    /// <summary>Plays the dig effect for a hit at <paramref name="hitPoint"/>: gold dust on a gold block, rock chips otherwise.</summary>
    public void PlayDigParticle(OPController particles, Vector3 hitPoint) =>
        particles.PlayRockParticleAt(hitPoint + Vector3.UnitY * DigParticleRise, _HasGold);

    public void SetHealth(int maxHealth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxHealth);
        MaxHealth = RemainingHealth = maxHealth;
        dugOut = false;
    }

    public void UpdateLayer(int i)
    {
        _RemainingLayers = Math.Clamp(i, 0, _LayerTransform.Length);
        for (int j = 0; j < _LayerTransform.Length; j++)
            _LayerTransform[j].SceneObject.SetActive(j + 1 <= _RemainingLayers && !_IsPuzzleBlock);
    }

    public void UpdateGold(bool g)
    {
        _HasGold = g;
        // Look 1 is gold, 0 rock.
        SwitchIndex = g ? 1 : 0;
        foreach (var nugget in _Golds) nugget.SceneObject.SetActive(g);
    }

    public void UpdatePuzzleBlock(bool p)
    {
        _IsPuzzleBlock = p;
        _PuzzleBlock?.SetActive(p);
        UpdateLayer(_RemainingLayers);
    }

    // Layers follow the share of health left, rounded up: a scratch costs no layer, the last point
    // keeps one. Whole numbers, so a share like 4 of 12 on 3 layers is exactly one layer.
    private int LayersFor(int health) =>
        MaxHealth <= 0 ? 0 : (int)(((long)health * _LayerTransform.Length + MaxHealth - 1) / MaxHealth);
}
