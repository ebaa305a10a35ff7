using System.Numerics;

namespace Engine;

/// <summary>
/// A surface look for meshes: a name and a flat colour (r, g, b, a from 0 to 1). Materials are
/// shared: every renderer that uses one shows the same look.
/// </summary>
public sealed class Material
{
    public Material(string name, Vector4 color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Vector4 Color { get; }

    public override string ToString() => Name;
}
