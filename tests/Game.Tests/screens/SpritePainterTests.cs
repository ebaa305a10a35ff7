/*
 * Covers the painter that turns a colour function into pixels, and the atlas that holds the
 * sprites by name. The painting tests use pictures small enough to work out each byte by hand. The
 * atlas tests check that a repeated registration keeps the first sprite, and that painting ahead
 * runs on another thread without losing an error.
 */
using Engine;
using Runtime;

namespace Game.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class SpritePainterTests
{
    // Two by two pixels at two by two samples: only the leftmost sample column is painted, so the
    // left pixels are half covered (in a half-bright grey) and the right ones bare.
    private static Sprite HalfCovered(PixelStore store) =>
        SpritePainter.Paint("half", 2, 2, p => p.X < -0.5f ? new Color(0.5f, 0.5f, 0.5f, 1) : SpritePainter.Clear, store);

    /// <summary>
    /// Half of 255 is 127.5, which Rounded stores as 128 and Truncated as 127, for the grey and the
    /// coverage alike. WhiteGround keeps the colour at 255 even where nothing is painted, and only
    /// its alpha carries the shape.
    /// </summary>
    [Theory]
    [InlineData(nameof(PixelStore.Rounded), 128, 128, 0)]
    [InlineData(nameof(PixelStore.Truncated), 127, 127, 0)]
    [InlineData(nameof(PixelStore.WhiteGround), 255, 127, 255)] // white throughout, for the tint
    public void Each_store_keeps_its_own_steps_and_ground(string store, int covered, int coverAlpha, int bare)
    {
        var pixels = HalfCovered(Enum.Parse<PixelStore>(store)).Pixels!;
        // Four bytes to a pixel, so the first four are the half covered left pixel and the next
        // four the bare one to its right.
        Assert.Equal(new byte[] { (byte)covered, (byte)covered, (byte)covered, (byte)coverAlpha }, pixels[..4]);
        Assert.Equal(new byte[] { (byte)bare, (byte)bare, (byte)bare, 0 }, pixels[4..8]);
    }

    [Fact]
    public void A_faint_sample_does_not_darken_the_colour_it_shares_a_pixel_with()
    {
        // One pixel shares opaque red with black of alpha 0.0001. Weighted by alpha, red is 1 /
        // 1.0001, stored as 255; a plain average would halve it. The alpha is just over one half,
        // stored as 128.
        var sprite = SpritePainter.Paint("faint", 1, 2, p => p.X < 0 ? new Color(1, 0, 0, 1) : new Color(0, 0, 0, 0.0001f));
        Assert.Equal((255, 0, 0), (sprite.Pixels![0], sprite.Pixels[1], sprite.Pixels[2]));
        Assert.Equal(128, sprite.Pixels[3]);
    }

    [Theory]
    [InlineData(MenuAtlas.Lock)]
    [InlineData(TroopSprites.Tank)]
    [InlineData("skill_health")]
    [InlineData("rank_30")]
    public void A_second_registration_hands_over_the_sprite_painted_first(string name)
    {
        // All four sets are looked up through MenuAtlas.Get, so one test can take a name from
        // each.
        MenuAtlas.RegisterAll();
        TroopSprites.RegisterAll();
        SkillSprites.RegisterAll();
        RankSprites.RegisterAll();
        var first = MenuAtlas.Get(name);
        Assert.NotNull(first);

        MenuAtlas.RegisterAll();
        TroopSprites.RegisterAll();
        SkillSprites.RegisterAll();
        RankSprites.RegisterAll();
        Assert.Same(first, MenuAtlas.Get(name));
    }

    [Fact]
    public void Painting_ahead_paints_off_the_calling_thread_and_keeps_a_painters_error_for_the_frame_that_draws_it()
    {
        var caller = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so it cannot be mistaken for a real painter.
        var painter = -1;
        var painted = new ManualResetEventSlim();
        MenuAtlas.PaintAhead = true;
        try
        {
            MenuAtlas.Register("test_ahead", () => new Sprite("test_ahead", 1, 1, () =>
            {
                painter = Environment.CurrentManagedThreadId;
                painted.Set();
                return new byte[4];
            }));
            MenuAtlas.Register("test_broken", () => new Sprite("test_broken", 1, 1, () => throw new InvalidDataException("broken painter")));
            // The wait is limited so that a painter that never starts fails the test instead of
            // hanging it. It also makes sure the thread id has been written before it is compared.
            Assert.True(painted.Wait(TimeSpan.FromSeconds(10)), "nothing was painted ahead");
        }
        finally
        {
            // The switch is static, so it is turned off even when the wait fails.
            MenuAtlas.PaintAhead = false;
        }
        Assert.NotEqual(caller, painter);
        Assert.Equal(new byte[4], MenuAtlas.Get("test_ahead")!.Pixels);
        // Registering the broken painter threw nothing here; its exception comes out only when the
        // pixels are asked for.
        Assert.Throws<InvalidDataException>(() => MenuAtlas.Get("test_broken")!.Pixels);
    }
}
