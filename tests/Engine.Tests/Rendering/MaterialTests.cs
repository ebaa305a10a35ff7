/*
 * Checks that a cloned material carries its settings yet can be changed alone, and how the blend
 * mode moves the render queue. The tests work on plain material objects and start no engine host.
 */
using Engine;

public class MaterialTests
{
    [Fact]
    public void ACloneCarriesEverySettingAndIsItsOwn()
    {
        var icon = new Sprite("coin", 4, 4);
        var glow = new Material("Glow", new Color(1, 0.8f, 0.2f, 0.5f))
        {
            Texture = icon,
            EmissionColor = new Color(1, 1, 0, 1),
            Blend = BlendMode.Additive,
            GreyScale = true,
        };
        // Additive blending has already moved the queue to 3000, so this gives the 3005 that the
        // copy has to carry.
        glow.RenderQueue += 5;

        var copy = glow.Clone("Glow (hit)");
        copy.Color = new Color(1, 1, 1, 1);

        Assert.Equal("Glow (hit)", copy.Name);
        Assert.Equal((icon, new Color(1, 1, 0, 1), BlendMode.Additive, 3005, true),
            (copy.Texture, copy.EmissionColor, copy.Blend, copy.RenderQueue, copy.GreyScale));
        Assert.Equal(new Color(1, 0.8f, 0.2f, 0.5f), glow.Color);
        Assert.Equal("Glow", glow.Clone().Name);
    }

    [Fact]
    public void SeeThroughBlendingMovesADefaultQueueAndLeavesAChosenOne()
    {
        var fade = new Material("Fade", new Color(1, 1, 1, 0.5f));
        // An alpha of 0.5 does not make the material transparent; the blend mode does.
        Assert.Equal((Material.GeometryQueue, false), (fade.RenderQueue, fade.IsTransparent));

        fade.Blend = BlendMode.Transparent;
        Assert.Equal((Material.TransparentQueue, true), (fade.RenderQueue, fade.IsTransparent));
        fade.Blend = BlendMode.Opaque;
        Assert.Equal(Material.GeometryQueue, fade.RenderQueue);

        // A queue set by hand stays at 2450 whatever blend mode follows.
        var decal = new Material("Decal", new Color(1, 1, 1, 1)) { RenderQueue = 2450 };
        decal.Blend = BlendMode.Transparent;
        Assert.Equal(2450, decal.RenderQueue);
    }
}
