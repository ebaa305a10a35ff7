namespace Engine;

/// <summary>
/// Settings for a whole UI subtree: an alpha that multiplies the graphics' own, whether its
/// elements take input (<see cref="Interactable"/>) and whether they catch the pointer at all
/// (<see cref="BlocksRaycasts"/>; when off, the pointer passes through to what lies behind).
/// Groups combine down the hierarchy (alphas multiply, the switches must all be on) up to a
/// group that <see cref="IgnoreParentGroups"/>. Only enabled groups on active objects count.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{Name}\": a canvas group's alpha is a number from 0 to 1.");
            alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above this one from having any say below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined settings of every group that applies to <paramref name="transform"/> (its own and those above).</summary>
    public static GroupState EffectiveAt(Transform transform)
    {
        var state = GroupState.Open;
        for (var t = transform; t != null; t = t.Parent)
        {
            state = state.ApplyGroupsOf(t.SceneObject, out var ignoresParents);
            if (ignoresParents) break;
        }
        return state;
    }
}

/// <summary>What the canvas groups above an element decide for it.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    /// <summary>No group: fully opaque, interactable, catching the pointer.</summary>
    public static readonly GroupState Open = new(1f, true, true);

    /// <summary>
    /// This state combined with the live groups on <paramref name="obj"/>; <paramref name="ignoresParents"/>
    /// tells whether one of them cuts off the groups above.
    /// </summary>
    internal GroupState ApplyGroupsOf(SceneObject obj, out bool ignoresParents)
    {
        ignoresParents = false;
        var state = this;
        var components = obj.components;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
            state = new GroupState(state.Alpha * group.Alpha, state.Interactable && group.Interactable, state.BlocksRaycasts && group.BlocksRaycasts);
            ignoresParents |= group.IgnoreParentGroups;
        }
        return state;
    }

    /// <summary>The state below <paramref name="obj"/> when walking down from this one (the parent's state).</summary>
    internal GroupState Below(SceneObject obj)
    {
        var own = Open.ApplyGroupsOf(obj, out var ignoresParents);
        return ignoresParents ? own : new GroupState(Alpha * own.Alpha, Interactable && own.Interactable, BlocksRaycasts && own.BlocksRaycasts);
    }
}
