using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU buffer every instanced draw of a frame reads from. Each frame writes its batches one
/// after another from the start; a draw points the mesh's instance attributes at its own run.
/// The buffer doubles when a frame needs more room and never shrinks.
/// </summary>
internal sealed class InstanceStream : IDisposable
{
    private uint buffer;
    private int capacity;
    private int used;

    public InstanceStream(int capacity = 1024) => Allocate(capacity);

    /// <summary>Starts a frame that will write up to <paramref name="instances"/> instances.</summary>
    public void Begin(int instances)
    {
        used = 0;
        if (instances <= capacity) return;
        var grown = capacity;
        while (grown < instances) grown *= 2;
        Rlgl.UnloadVertexBuffer(buffer);
        Allocate(grown);
    }

    /// <summary>Writes <paramref name="instances"/> after what this frame wrote and gives the index of the first.</summary>
    public unsafe int Append(ReadOnlySpan<InstanceData> instances)
    {
        var first = used;
        if (instances.IsEmpty) return first;
        if (used + instances.Length > capacity)
            throw new InvalidOperationException($"The frame wrote more instances than it announced ({capacity}).");
        fixed (InstanceData* p = instances)
            Rlgl.UpdateVertexBuffer(buffer, p, instances.Length * InstanceData.Size, used * InstanceData.Size);
        used += instances.Length;
        return first;
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from instance <paramref name="first"/> on, with the shader in use.</summary>
    public unsafe void Draw(in GpuMesh mesh, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(buffer);
        var offset = first * InstanceData.Size;
        for (var k = 0; k < SceneShaders.InstanceAttributeCount; k++)
            Rlgl.SetVertexAttribute((uint)(SceneShaders.InstanceLocation + k), 4, GpuMesh.GlFloat, false, InstanceData.Size, offset + k * 16);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Rlgl.UnloadVertexBuffer(buffer);

    private unsafe void Allocate(int instances)
    {
        capacity = instances;
        buffer = Rlgl.LoadVertexBuffer(null, instances * InstanceData.Size, true);
    }
}
