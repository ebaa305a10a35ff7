using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sun's depth target: a framebuffer with a real depth texture (a render texture's depth is
/// a renderbuffer, which shaders cannot sample) and no colour.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("The shadow map's framebuffer is incomplete on this GL driver.");
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    public uint DepthTexture { get; }

    /// <summary>Frees the framebuffer and, with it, its depth texture.</summary>
    public void Dispose() => Rlgl.UnloadFramebuffer(Framebuffer);
}
