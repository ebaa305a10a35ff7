/*
 * Checks the two-way mapping between layer numbers and names, and the bit masks built from names.
 * The constructor names two layers before each test and Dispose clears them, since the table is
 * shared by the whole process.
 */
using Engine;

/// <summary>Layer names are process-wide and outlive engine resets, so each test removes the ones it gave.</summary>
[Collection(EngineState.Name)]
public class LayerMaskTests : EngineTest
{
    private const int Ground = 20, Blocks = 21;

    public LayerMaskTests()
    {
        LayerMask.SetLayerName(Ground, "Test Ground");
        LayerMask.SetLayerName(Blocks, "Test Blocks");
    }

    /// <summary>
    /// Setting null frees a name, including one the test has already cleared itself.
    /// </summary>
    public override void Dispose()
    {
        LayerMask.SetLayerName(Ground, null);
        LayerMask.SetLayerName(Blocks, null);
        base.Dispose();
    }

    [Fact]
    public void NamesMapToLayersAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(Ground, LayerMask.NameToLayer("Test Ground"));
        Assert.Equal("Test Blocks", LayerMask.LayerToName(Blocks));
        // A layer without a name gives an empty string, while an unknown name gives -1.
        Assert.Equal("", LayerMask.LayerToName(30));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        Assert.Equal((1 << Ground) | (1 << Blocks), LayerMask.GetMask("Test Ground", "Test Blocks"));

        LayerMask mask = LayerMask.GetMask("Test Blocks");
        Assert.True(mask.Contains(Blocks));
        Assert.False(mask.Contains(Ground));
        // 40 is past the last layer, 31, and must count as absent.
        Assert.False(mask.Contains(40));
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndLeftOutOfTheMask()
    {
        // Captures the log so the misspelt name's error can be read back.
        using var log = Log.Capture();

        Assert.Equal(1 << Ground, LayerMask.GetMask("Test Ground", "Grond"));

        Assert.Contains(log.Errors, line => line.Contains("\"Grond\""));
    }

    [Fact]
    public void ANameBelongsToOneLayer()
    {
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(22, "Test Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Too high"));
        // The refused call must not have registered the name.
        Assert.Equal(-1, LayerMask.NameToLayer("Too high"));

        LayerMask.SetLayerName(Ground, "Test Ground"); // naming a layer again with its own name is fine
        LayerMask.SetLayerName(Ground, null);
        Assert.Equal(-1, LayerMask.NameToLayer("Test Ground"));
    }
}
