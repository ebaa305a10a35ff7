/*
 * Copies a primitive's arrays into GPU buffers, so that a draw needs just the vertex array id and
 * the index count. Upload binds a new vertex array, records each buffer in it through Attribute,
 * and keeps the buffer ids so that Unload can release them. The struct holds bare GL ids: copies
 * of it share the same GPU objects, so unload through one copy only, while the GL context is
 * alive.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One primitive's geometry on the GPU: a vertex array with positions, texture coordinates,
/// normals and 16-bit indices, with the instance attributes switched on (their data comes from
/// <see cref="InstanceStream"/> at draw time).
/// </summary>
internal readonly struct GpuMesh
{
    private readonly uint positions, uvs, normals, indices;

    private GpuMesh(uint vao, uint positions, uint uvs, uint normals, uint indices, int indexCount)
    {
        Vao = vao;
        this.positions = positions;
        this.uvs = uvs;
        this.normals = normals;
        this.indices = indices;
        IndexCount = indexCount;
    }

    public uint Vao { get; }

    public int IndexCount { get; }

    public static unsafe GpuMesh Upload(PrimitiveGeometry geometry)
    {
        var vao = Rlgl.LoadVertexArray();
        if (vao == 0) throw new InvalidOperationException("The GL context has no vertex arrays; the 3D scene cannot be drawn.");
        Rlgl.EnableVertexArray(vao);
        uint positions, uvs, normals, indices;
        fixed (void* p = geometry.Positions) positions = Attribute(SceneShaders.PositionLocation, p, geometry.Positions.Length, 3);
        fixed (void* p = geometry.Uvs) uvs = Attribute(SceneShaders.UvLocation, p, geometry.Uvs.Length, 2);
        fixed (void* p = geometry.Normals) normals = Attribute(SceneShaders.NormalLocation, p, geometry.Normals.Length, 3);
        // The bound vertex array remembers this index buffer, so it must load before the array is
        // unbound below.
        fixed (void* p = geometry.Indices) indices = Rlgl.LoadVertexBufferElement(p, geometry.Indices.Length * sizeof(ushort), false);
        for (var k = 0; k < SceneShaders.InstanceAttributeCount; k++)
        {
            var location = (uint)(SceneShaders.InstanceLocation + k);
            Rlgl.EnableVertexAttribute(location);
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, positions, uvs, normals, indices, geometry.Indices.Length);
    }

    public void Unload()
    {
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(uvs);
        Rlgl.UnloadVertexBuffer(normals);
        Rlgl.UnloadVertexBuffer(indices);
        Rlgl.UnloadVertexArray(Vao);
    }

    /// <summary>
    /// Needs the target vertex array bound. The count is in vertices, not floats: 24 positions of 3
    /// components take 24 * 3 * 4 = 288 bytes.
    /// </summary>
    private static unsafe uint Attribute(int location, void* data, int count, int components)
    {
        var buffer = Rlgl.LoadVertexBuffer(data, count * components * sizeof(float), false);
        // The attribute takes its data from the buffer just loaded, which is still bound; stride 0
        // means tightly packed.
        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
    }

    public const int GlFloat = 0x1406;
}
