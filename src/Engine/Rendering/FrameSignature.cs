using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A 64-bit fingerprint of what a frame would show: every live camera and what it sees (renderers
/// with their places and materials, blob shadows, the sun and the ambient light), and every live
/// canvas with its graphics in drawing order (place, size, colour after the canvas groups, masks,
/// sprite, text, fill). A camera that draws into a render texture counts only while a raw image
/// shows that texture. Two frames with equal fingerprints draw the same picture, so a host can
/// leave out a frame whose fingerprint matches the last one it drew. Live particles change it
/// every frame: they are always in flight. Walks the live registries and allocates nothing.
/// </summary>
public sealed class FrameSignature : IGraphicVisitor
{
    private readonly CanvasWalker walker = new();
    private readonly List<RenderTexture> shown = new();
    private ulong hash;

    /// <summary>The fingerprint of the frame as the scenes stand now.</summary>
    public ulong Compute()
    {
        hash = 14695981039346656037UL;
        // Particles in flight on the screen change every frame: no need to look further (a battle).
        if (ScreenParticles())
        {
            Add(Time.FrameCount);
            return hash;
        }
        shown.Clear();
        foreach (var canvas in Canvas.AllCanvases)
        {
            Add(Identity(canvas));
            Add((int)canvas.RenderMode);
            AddPlace(canvas.Transform);
            walker.Walk(canvas, this);
        }
        AddScene();
        return hash;
    }

    void IGraphicVisitor.Visit(Graphic graphic, in GraphicContext context)
    {
        Add(Identity(graphic));
        // What does not show (see-through, or off the screen) counts only as not showing.
        var shows = context.AlphaOf(graphic) > 0 && OnScreen(graphic, context);
        Add(shows ? 1 : 0);
        if (!shows) return;
        Add(graphic.Color);
        Add(context.Group.Alpha);
        Add(Identity(graphic.Material));
        AddPlace(graphic.Transform);
        var masks = context.Masks;
        Add(masks.Count);
        for (var i = 0; i < masks.Count; i++) AddPlace(masks[i].Transform);
        if (graphic.SceneObject.GetComponent<Mask>() is { IsActiveAndEnabled: true } mask) Add(mask.ShowMaskGraphic ? 1 : 2);
        if (graphic.SceneObject.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            Add(outline.EffectColor);
            Add(outline.EffectDistance);
        }
        switch (graphic)
        {
            case Text text:
                Add(text.Value.GetHashCode());
                Add(text.FontSize);
                Add(text.Bold ? 1 : 0);
                Add(text.RichText ? 1 : 0);
                Add((int)text.Alignment);
                Add((int)text.HorizontalOverflow);
                Add((int)text.VerticalOverflow);
                break;
            case Image image:
                Add(Identity(image.Sprite));
                Add((int)image.Type);
                Add((int)image.FillMethod);
                Add((int)image.FillOrigin);
                Add(image.FillAmount);
                Add(image.FillClockwise ? 1 : 0);
                break;
            case RawImage raw:
                Add(Identity(raw.Texture));
                if (raw.Texture != null && !shown.Contains(raw.Texture)) shown.Add(raw.Texture);
                Add(raw.UVRect.X);
                Add(raw.UVRect.Y);
                Add(raw.UVRect.Width);
                Add(raw.UVRect.Height);
                break;
        }
    }

    private void AddScene()
    {
        var layers = 0;
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.TargetTexture is { } target && !shown.Contains(target)) continue;
            layers |= camera.CullingMask;
            Add(Identity(camera));
            Add(camera.WorldToCameraMatrix);
            Add(camera.ProjectionMatrix);
            Add(camera.Rect.X);
            Add(camera.Rect.Y);
            Add(camera.Rect.Width);
            Add(camera.Rect.Height);
            Add((int)camera.ClearFlags);
            Add(camera.ClearColor);
            Add(camera.CullingMask);
            Add(Identity(camera.TargetTexture));
        }
        if (layers == 0) return;
        if (RenderSettings.Sun is { } sun)
        {
            Add(Identity(sun));
            Add(sun.Direction);
            Add(sun.Color);
            Add(sun.Intensity);
            Add(sun.Shadows ? 1 : 0);
        }
        Add(RenderSettings.AmbientColor);
        Add(RenderSettings.AmbientIntensity);
        foreach (var renderer in MeshRenderer.Live)
        {
            if (!Seen(renderer, layers)) continue;
            Add(Identity(renderer));
            Add(Identity(renderer.Mesh));
            Add(renderer.SceneObject.Layer);
            Add((renderer.CastShadows ? 1 : 0) | (renderer.ReceiveShadows ? 2 : 0));
            Add(renderer.Transform.LocalToWorldMatrix);
            foreach (var material in renderer.MaterialSlots)
            {
                Add(Identity(material));
                if (material == null) continue;
                Add(material.Color);
                Add(material.EmissionColor);
                Add((int)material.Blend);
                Add(material.RenderQueue);
                Add(Identity(material.Texture));
            }
        }
        foreach (var blob in BlobShadow.Live)
        {
            if (!Seen(blob, layers)) continue;
            Add(blob.SceneObject.Layer);
            Add(blob.Transform.Position);
            Add(blob.WorldRadius);
            Add(blob.Opacity);
        }
        foreach (var system in ParticleSystem.Live)
        {
            if (system.Particles.IsEmpty || !Seen(system, layers)) continue;
            Add(Time.FrameCount);
            break;
        }
    }

    private static bool ScreenParticles()
    {
        var layers = 0;
        foreach (var camera in Camera.AllCameras)
            if (camera.TargetTexture == null) layers |= camera.CullingMask;
        if (layers == 0) return false;
        foreach (var system in ParticleSystem.Live)
            if (!system.Particles.IsEmpty && Seen(system, layers)) return true;
        return false;
    }

    /// <summary>
    /// False when the graphic of a screen overlay lies wholly off the screen or outside one of its
    /// masks (boxes around the corners: a turned graphic counts where its box reaches). A canvas in
    /// a camera's or the world's space always counts as on the screen.
    /// </summary>
    private static bool OnScreen(Graphic graphic, in GraphicContext context)
    {
        if (context.Canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || graphic.RectTransform is not { } rect) return true;
        var (min, max) = Box(rect);
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(Screen.Width, Screen.Height));
        var masks = context.Masks;
        var clipping = masks.Count - (graphic.ShowsOutsideMask && masks.Count > 0 ? 1 : 0);
        for (var i = 0; i < clipping; i++)
        {
            if (masks[i].RectTransform is not { } maskRect) continue;
            var (maskMin, maskMax) = Box(maskRect);
            min = Vector2.Max(min, maskMin);
            max = Vector2.Min(max, maskMax);
        }
        return min.X < max.X && min.Y < max.Y;
    }

    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in corners)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    private void AddPlace(Transform transform)
    {
        Add(transform.LocalToWorldMatrix);
        if (transform is not RectTransform rect) return;
        var r = rect.Rect;
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    private static bool Seen(Component component, int layers) => (layers & (1 << component.SceneObject.Layer)) != 0;

    private static int Identity(object? obj) => obj == null ? 0 : RuntimeHelpers.GetHashCode(obj);

    private void Add(long value) => hash = (hash ^ (ulong)value) * 1099511628211UL;

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}

/// <summary>
/// Whether a frame is drawn: when its <see cref="FrameSignature"/> differs from the last drawn
/// frame's, when asked for (<see cref="Invalidate"/>), and at least every <see cref="RefreshSeconds"/>
/// (so what no fingerprint sees, such as a window uncovered, shows soon). A still screen then
/// costs only its frames' logic.
/// </summary>
public sealed class RedrawDecision
{
    /// <summary>Longest wait between two drawn frames of a still screen.</summary>
    public const double RefreshSeconds = 0.5;

    private ulong drawn;
    private bool valid;
    private double drawnAt;

    /// <summary>Draws the next frame whatever its fingerprint.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Decides for a frame of fingerprint <paramref name="signature"/> at <paramref name="now"/> real seconds; a frame drawn becomes the one to compare with.</summary>
    public bool ShouldDraw(ulong signature, double now)
    {
        if (valid && signature == drawn && now - drawnAt < RefreshSeconds) return false;
        valid = true;
        drawn = signature;
        drawnAt = now;
        return true;
    }
}
