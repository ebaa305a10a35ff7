namespace Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform, each part in the material of its slot.
/// <para>Slots hold shared materials: a faction look puts the same material on every unit of
/// the side (<see cref="SetMaterial"/>, <see cref="SharedMaterials"/>). A renderer that needs a
/// look of its own (a hit flash on one unit) takes a copy with <see cref="GetOwnMaterial"/>.
/// A part whose slot is empty or missing is not drawn.</para>
/// <para>The render backend walks <see cref="Live"/>: the enabled renderers on active objects,
/// in the order they came alive.</para>
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly LiveList<MeshRenderer> renderers = new();

    private Material?[] slots = [];
    private Material?[]? own;

    public static ReadOnlySpan<MeshRenderer> Live => renderers.Span;

    public Mesh? Mesh { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    public int MaterialCount => slots.Length;

    /// <summary>
    /// The slots as they are, for the backend to read without copying. The materials in them are
    /// shared: to tint this renderer alone, use <see cref="GetOwnMaterial"/>.
    /// </summary>
    public ReadOnlySpan<Material?> MaterialSlots => slots;

    /// <summary>Slot 0; setting it on a renderer without slots gives it one.</summary>
    public Material? SharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) slots = [value];
            else slots[0] = value;
        }
    }

    /// <summary>A copy of the slots; assigning copies the given list in and sets the slot count.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            slots = (Material?[])value.Clone();
            own = null;
        }
    }

    public Material? GetMaterial(int slot)
    {
        CheckSlot(slot);
        return slots[slot];
    }

    /// <summary>Puts <paramref name="material"/> in an existing slot, leaving the others as they are.</summary>
    public void SetMaterial(int slot, Material? material)
    {
        CheckSlot(slot);
        slots[slot] = material;
    }

    /// <summary>
    /// This renderer's own copy of the material in <paramref name="slot"/>, made on the first call
    /// (and again after the slot is given another material), so changing it changes no other renderer.
    /// </summary>
    public Material GetOwnMaterial(int slot)
    {
        CheckSlot(slot);
        var current = slots[slot] ?? throw new InvalidOperationException($"\"{Name}\" has no material in slot {slot} to copy.");
        own ??= new Material?[slots.Length];
        if (own[slot] == current) return current;
        var copy = current.Clone();
        own[slot] = copy;
        slots[slot] = copy;
        return copy;
    }

    /// <summary>The world box around the mesh as the transform places it; a point at the object when there is no mesh.</summary>
    public Bounds Bounds => Mesh is { } mesh
        ? mesh.Bounds.TransformedBy(Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, default);

    protected override void OnEnable() => renderers.Add(this);

    protected override void OnDisable() => renderers.Remove(this);

    private void CheckSlot(int slot)
    {
        if ((uint)slot >= (uint)slots.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"\"{Name}\" has {slots.Length} material slots.");
    }
}
