using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// What the GPU gets per drawn instance, in the layout of the scene shaders' per-instance
/// attributes: the world matrix as the engine keeps it (row vectors: uploaded as it is, GLSL reads
/// it as the column-vector matrix it already is), the surface colour with alpha, and the emitted
/// colour with, in W, 1 when the surface takes shadows and 0 when it does not.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 Emission;

    public const int Size = 96;

    public InstanceData(in Matrix4x4 world, Color color, Color emission, bool receivesShadows)
    {
        World = world;
        Color = new Vector4(color.R, color.G, color.B, color.A);
        Emission = new Vector4(emission.R, emission.G, emission.B, receivesShadows ? 1 : 0);
    }
}

/// <summary>A growable run of instances: made once, doubled when full, emptied (not freed) each frame.</summary>
public sealed class InstanceList
{
    private InstanceData[] items;

    public InstanceList(int capacity = 64) => items = new InstanceData[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public int Capacity => items.Length;

    public ReadOnlySpan<InstanceData> Span => new(items, 0, Count);

    public ref InstanceData this[int index] => ref items[index];

    public void Add(in InstanceData instance)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = instance;
    }

    public void AddRange(ReadOnlySpan<InstanceData> instances)
    {
        if (Count + instances.Length > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, Count + instances.Length));
        instances.CopyTo(items.AsSpan(Count));
        Count += instances.Length;
    }

    public void Clear() => Count = 0;
}
