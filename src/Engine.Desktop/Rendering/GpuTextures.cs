using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU targets of the engine's render textures, made the first time a camera draws into one
/// and kept until disposal (sprites are uploaded by <see cref="SpriteTextures"/>). Render targets are stored bottom-up, as GL keeps them: a drawer that shows
/// one flips it.
/// </summary>
public sealed class GpuTextures : IRenderTextureSource, IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();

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
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        targets.Clear();
    }
}
