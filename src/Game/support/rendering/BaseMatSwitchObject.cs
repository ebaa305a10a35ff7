using Engine;

namespace Modules.Rendering;

/// <summary>The material choices of one switcher group: the look at each switch index.</summary>
public record struct MaterialGroup(Material[] Materials);

/// <summary>One renderer slot whose material follows the switch index.</summary>
public record struct MaterialSwitcherGroup(MeshRenderer Renderer, int MatIndex);

/// <summary>
/// An object whose look is one of a few material sets, chosen by index: a unit's faction, a
/// block's gold or rock. Group j of <see cref="_SwitcherGroups"/> takes its material from
/// <see cref="_MaterialList"/>[j].
/// </summary>
public class BaseMatSwitchObject : Component
{
    public MaterialGroup[] _MaterialList = [];
    public MaterialSwitcherGroup[] _SwitcherGroups = [];
    public bool _AutoUpdate = true;
    public int _SwitchIndex;

    public int SwitchIndex
    {
        get => _SwitchIndex;
        set => UpdateSwitch(value);
    }

    /// <summary>Chooses look <paramref name="v"/>, held to the choices of the first group; 0 when there are none.</summary>
    public void UpdateSwitch(int v)
    {
        if (_MaterialList.Length == 0)
        {
            _SwitchIndex = 0;
            return;
        }
        int choices = _MaterialList[0].Materials?.Length ?? 0;
        _SwitchIndex = choices == 0 ? 0 : Math.Clamp(v, 0, choices - 1);
        for (int j = 0; j < _SwitcherGroups.Length; j++)
        {
            var group = _SwitcherGroups[j];
            var materials = j < _MaterialList.Length ? _MaterialList[j].Materials : null;
            if (materials == null || _SwitchIndex >= materials.Length || group.Renderer == null)
            {
                Log.Error($"\"{Name}\" has no material {_SwitchIndex} for switcher group {j}.");
                continue;
            }
            group.Renderer.SetMaterial(group.MatIndex, materials[_SwitchIndex]);
        }
    }
}
