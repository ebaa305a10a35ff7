using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU buffers the instanced draws read from: each batch writes into a buffer of its own,
/// taken from a <see cref="BufferRing"/>, so no upload waits for an earlier draw that reads the
/// same buffer. A buffer grows (to a power of two) when a batch needs more room and never shrinks.
/// </summary>
internal sealed class InstanceStream : IDisposable
{
    private const int MinCapacity = 64;

    private readonly BufferRing ring = new();

    /// <summary>Starts a frame.</summary>
    public void Begin() => ring.BeginFrame();

    /// <summary>Writes <paramref name="instances"/> into a buffer of their own and gives that buffer; 0 when there are none.</summary>
    public unsafe uint Append(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.IsEmpty) return 0;
        ref var slot = ref ring.Take();
        if (slot.Capacity < instances.Length)
        {
            if (slot.Buffer != 0) Rlgl.UnloadVertexBuffer(slot.Buffer);
            slot.Capacity = (int)Math.Max(MinCapacity, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)instances.Length));
            slot.Buffer = Rlgl.LoadVertexBuffer(null, slot.Capacity * InstanceData.Size, true);
        }
        fixed (InstanceData* p = instances)
            Rlgl.UpdateVertexBuffer(slot.Buffer, p, instances.Length * InstanceData.Size, 0);
        return slot.Buffer;
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from instance <paramref name="first"/> of <paramref name="buffer"/> on, with the shader in use.</summary>
    public unsafe void Draw(in GpuMesh mesh, uint buffer, int first, int count)
    {
        if (count <= 0 || buffer == 0) return;
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(buffer);
        var offset = first * InstanceData.Size;
        for (var k = 0; k < SceneShaders.InstanceAttributeCount; k++)
            Rlgl.SetVertexAttribute((uint)(SceneShaders.InstanceLocation + k), 4, GpuMesh.GlFloat, false, InstanceData.Size, offset + k * 16);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var slot in ring.Slots)
            if (slot.Buffer != 0) Rlgl.UnloadVertexBuffer(slot.Buffer);
    }
}
