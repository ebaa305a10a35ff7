/*
 * Checks which light counts as the sun, how a new host resets the ambient light, and how blob
 * shadows are listed and sized. The results are read from static state, RenderSettings and
 * BlobShadow.Live, which follows scene objects as they are switched off.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class LightingTests : EngineTest
{
    [Fact]
    public void TheSunIsTheFirstLiveLightAndShinesAlongItsForward()
    {
        Assert.Null(RenderSettings.Sun);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        // The light stands at the origin, so the target point is also its direction before
        // normalising.
        sun.Transform.LookAt(new Vector3(-0.4f, -1, -0.3f));
        var spare = new SceneObject("Spare").AddComponent<Light>();

        Assert.Same(sun, RenderSettings.Sun);
        var expected = Vector3.Normalize(new Vector3(-0.4f, -1, -0.3f));
        Assert.True(Vector3.Distance(expected, sun.Direction) < 1e-5f, $"direction {sun.Direction}");

        sun.SceneObject.SetActive(false);
        Assert.Same(spare, RenderSettings.Sun);
        Assert.Throws<ArgumentOutOfRangeException>(() => spare.Intensity = -1);
    }

    [Fact]
    public void AFreshEngineHasTheDefaultAmbientLight()
    {
        // Both values leave their defaults first, or the checks inside the new host would pass
        // without a reset.
        RenderSettings.AmbientColor = new Color(1, 0, 0, 1);
        RenderSettings.AmbientIntensity = 2;
        // NaN is neither below nor above zero, so a plain test for negative values would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderSettings.AmbientIntensity = float.NaN);

        using (new HeadlessHost())
        {
            Assert.Equal(new Color(1, 1, 1, 1), RenderSettings.AmbientColor);
            Assert.Equal(RenderSettings.DefaultAmbientIntensity, RenderSettings.AmbientIntensity);
        }
    }

    [Fact]
    public void BlobShadowsAreListedWhileShownAndScaleWithTheirObject()
    {
        var unit = new SceneObject("Tank");
        unit.Transform.LocalScale = new Vector3(2, 1, 3);
        var shadow = new SceneObject("Shadow", unit.Transform).AddComponent<BlobShadow>();
        shadow.Radius = 0.8f;

        // 0.8 × 3 = 2.4: of the parent's scales 2, 1 and 3 the largest counts.
        Assert.Equal(2.4f, shadow.WorldRadius, 5);
        Assert.Equal(1, BlobShadow.Live.Length);
        shadow.SceneObject.SetActive(false); // a bomber hides its shadow while it flies
        Assert.Equal(0, BlobShadow.Live.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => shadow.Opacity = 1.5f);
        Assert.Equal(0.5f, shadow.Opacity);
    }
}
