namespace Engine;

/// <summary>
/// A surface look for meshes: a name and a flat colour. Materials are shared: every renderer
/// that uses one shows the same look.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; }

    public override string ToString() => Name;
}
