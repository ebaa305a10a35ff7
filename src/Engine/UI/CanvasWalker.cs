namespace Engine;

/// <summary>Receives the graphics of a canvas in drawing order, from a <see cref="CanvasWalker"/>.</summary>
public interface IGraphicVisitor
{
    void Visit(Graphic graphic, in GraphicContext context);
}

/// <summary>What applies to a graphic where it sits: the canvas groups above it and the masks that clip it.</summary>
public readonly struct GraphicContext
{
    internal GraphicContext(Canvas canvas, GroupState group, IReadOnlyList<Mask> masks)
    {
        Canvas = canvas;
        Group = group;
        Masks = masks;
    }

    public Canvas Canvas { get; }
    public GroupState Group { get; }

    /// <summary>The masks above the graphic, outermost first. Valid only during the visit.</summary>
    public IReadOnlyList<Mask> Masks { get; }

    /// <summary>The graphic's alpha after the canvas groups: its colour's alpha times theirs.</summary>
    public float AlphaOf(Graphic graphic) => graphic.Color.A * Group.Alpha;
}

/// <summary>
/// Walks one canvas's live graphics in drawing order: parents before children, siblings in
/// order, inactive objects and disabled graphics left out, nested canvases left to their own walk.
/// The drawer and the pointer router each keep one; a walker is not re-entrant and allocates
/// nothing once its mask list has grown.
/// </summary>
public sealed class CanvasWalker
{
    private readonly List<Mask> masks = new();

    public void Walk(Canvas canvas, IGraphicVisitor visitor)
    {
        masks.Clear();
        var parent = canvas.Transform.Parent;
        var above = parent == null ? GroupState.Open : CanvasGroup.EffectiveAt(parent);
        WalkNode(canvas.Transform, above, canvas, visitor, isRoot: true);
        masks.Clear();
    }

    private void WalkNode(Transform t, GroupState above, Canvas canvas, IGraphicVisitor visitor, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!isRoot && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        var state = above.Below(obj);
        if (t is RectTransform)
        {
            var components = obj.components;
            for (var i = 1; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                    visitor.Visit(graphic, new GraphicContext(canvas, state, masks));
        }
        var mask = obj.GetComponent<Mask>() is { IsActiveAndEnabled: true, RectTransform: not null } live ? live : null;
        if (mask != null) masks.Add(mask);
        for (var i = 0; i < t.ChildCount; i++) WalkNode(t.GetChild(i), state, canvas, visitor, isRoot: false);
        if (mask != null) masks.RemoveAt(masks.Count - 1);
    }
}
