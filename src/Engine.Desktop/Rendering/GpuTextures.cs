using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's images, made the first time something draws them and kept until
/// disposal: a sprite's pixels as a texture (bilinear, clamped), and a render texture as a target
/// a camera draws into. Render targets are stored bottom-up, as GL keeps them: a drawer that shows
/// one flips it.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    private readonly Dictionary<Sprite, Texture2D> sprites = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();

    /// <summary>The texture of <paramref name="sprite"/>; false for a sprite without pixels (one drawn by name).</summary>
    public unsafe bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (sprites.TryGetValue(sprite, out texture)) return true;
        if (sprite.Pixels is not { } pixels) return false;
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, MinFilter, Linear);
        Rlgl.TextureParameters(id, MagFilter, Linear);
        Rlgl.TextureParameters(id, WrapS, ClampToEdge);
        Rlgl.TextureParameters(id, WrapT, ClampToEdge);
        texture = new Texture2D { Id = id, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        sprites.Add(sprite, texture);
        return true;
    }

    /// <summary>The GPU target of <paramref name="texture"/>, with a depth buffer, made on first use.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var target)) return target;
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targets.Add(texture, target);
        return target;
    }

    /// <summary>The colour texture a camera drew into, for the UI to show; false before any camera drew into it.</summary>
    public bool TryGetDrawn(RenderTexture texture, out Texture2D drawn)
    {
        var found = targets.TryGetValue(texture, out var target);
        drawn = target.Texture;
        return found;
    }

    public void Dispose()
    {
        foreach (var texture in sprites.Values) Raylib.UnloadTexture(texture);
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        sprites.Clear();
        targets.Clear();
    }
}
