/*
 * Checks the path of punch and shake tweens: which axes they move, how far they swing, and that
 * they end exactly where they began. Punch and Shake build 1-second tweens on box.V, and Samples
 * ticks them to the end and records the value after each frame. The assertions then work on that
 * list, whose last entry is the final value.
 */
using System.Numerics;
using Engine;

[Collection(TweenCollection.Name)]
public sealed class PunchShakeTests : TweenTest
{
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    /// <summary>Samples box.V every frame of a 1-second tween, the last sample at its end.</summary>
    private List<Vector3> Samples(Tween tween, int frames = 100)
    {
        var seen = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            // The tick comes before the sample, so entry i holds the value at (i + 1) / frames
            // seconds: with 100 frames, entry 19 is at 0.2 s.
            Tick(1f / frames);
            seen.Add(box.V);
        }
        Assert.False(tween.IsActive());
        return seen;
    }

    private Tween Punch(Vector3 strength, int vibrato, float elasticity) =>
        Tween.Punch(box, static b => b.V, static (b, v) => b.V = v, strength, 1f, vibrato, elasticity);

    private Tween Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        Tween.Shake(box, static b => b.V, static (b, v) => b.V = v, strength, 1f, vibrato, randomness, fadeOut);

    [Theory]
    [InlineData(1, 1f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(3, 0.5f, true)]
    public void APunchSpringsOutAlongItsStrengthAndEndsExactlyAtTheStart(int vibrato, float elasticity, bool swingsPast)
    {
        box.V = Start;
        var seen = Samples(Punch(new Vector3(0f, 0.5f, 0f), vibrato, elasticity));
        Assert.Equal(Start, seen[^1]);
        // The strength has only a Y part, so X and Z must stay exactly equal to the start, with no
        // tolerance.
        Assert.All(seen, v => Assert.Equal((Start.X, Start.Z), (v.X, v.Z)));
        Assert.True(seen.Max(v => v.Y) > Start.Y + 0.2f);
        // With elasticity 0 the value never swings back below the start; above 0 it does, by more
        // than 0.01.
        Assert.Equal(swingsPast, seen.Min(v => v.Y) < Start.Y - 0.01f);
    }

    [Fact]
    public void AShakeMovesOnlyAlongItsStrengthAndEndsExactlyAtTheStart()
    {
        box.V = Start;
        var seen = Samples(Shake(new Vector3(0f, 1f, 0f), 2, 90f, fadeOut: true));
        Assert.Equal(Start, seen[^1]);
        Assert.All(seen, v => Assert.Equal((Start.X, Start.Z), (v.X, v.Z)));
        Assert.True(seen.Max(v => MathF.Abs(v.Y - Start.Y)) > 0.5f);
    }

    [Fact]
    public void ShakeJoltsAlternateAndFadeOut()
    {
        // Four jolts at 0.2, 0.4, 0.6 and 0.8 s; along one axis each lies opposite the last.
        var seen = Samples(Shake(new Vector3(0f, 2f, 0f), 4, 0f, fadeOut: true));
        float[] jolts = [seen[19].Y, seen[39].Y, seen[59].Y, seen[79].Y];
        // Each of the four jolts loses a quarter of the strength: 2 × (1 - i / 4) gives 2, 1.5, 1
        // and 0.5. The signs are removed here and checked in the next line.
        Assert.Equal([2f, 1.5f, 1f, 0.5f], jolts.Select(y => MathF.Round(MathF.Abs(y), 3)));
        Assert.All([0, 1, 2], i => Assert.True(jolts[i] * jolts[i + 1] < 0));
    }

    [Fact]
    public void TheSameSeedShakesTheSameWay()
    {
        List<Vector3> Run(int seed)
        {
            box.V = Vector3.Zero;
            // The generator is replaced before the shake is created, and box.V is reset, so two
            // runs with one seed start from the same state.
            Tween.Random = new Random(seed);
            return Samples(Shake(Vector3.One, 6, 90f, fadeOut: false));
        }
        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void BadPunchAndShakeSettingsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Punch(Vector3.One, -1, 1f));
        // Elasticity may go from 0 to 1, both of which are used above, so 1.5 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Punch(Vector3.One, 1, 1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shake(Vector3.One, 0, 90f, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shake(Vector3.One, 2, 200f, true));
    }
}
