/*
 * Exercises Collect2DAnim, which splits a payload among icons, ejects them, draws them to an
 * endpoint and reports each icon's share on landing, and CurrencyItemReceiver, which adds such
 * shares to a shown number. NewAnim builds an animation with fixed motion and short times, and its
 * landing callback fills the landed list that the tests check. Time passes only through Host, so a
 * burst must be run past its total time before its results are complete.
 */
using System.Numerics;
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.UI.Widgets;

[Collection(GlobalState.Name)]
public class Collect2DAnimTests : HostedTest
{
    private static readonly Template Icon = Templates.Register("Prefabs/WindowItems/Tests/Widgets/FlagIcon", root => root.AddComponent<Collect2DAnimParticle>());

    private readonly List<object?> landed = new();

    /// <summary>
    /// The object stays inactive until its fields are set, so nothing that runs on activation sees
    /// them half filled. Ejection and attraction last 0.3 s + 0.5 s = 0.8 s.
    /// </summary>
    private Collect2DAnim NewAnim(Collect2DUnitType type = Collect2DUnitType.Int, Collect2DQuickUnitSplit split = Collect2DQuickUnitSplit.LastOneTakesAll)
    {
        var obj = new SceneObject("CollectFlags");
        obj.SetActive(false);
        var anim = obj.AddComponent<Collect2DAnim>();
        anim._Template = Icon;
        anim._DefaultParent = PoolObjectDefaultParent.World;
        anim._UnitType = type;
        anim._UnitSplit = split;
        anim._EjectionMotion = Collect2DMotionMode.Fixed;
        anim._AttractionMotion = Collect2DMotionMode.Fixed;
        anim._EjectionSpeed = 40f;
        anim._EjectionTime = 0.3f;
        anim._AttractionSpeed = 2000f;
        anim._AttractionTime = 0.5f;
        anim.SetEndpoint(new Vector2(400, 900));
        obj.SetActive(true);
        anim.OnItemAdded(landed.Add);
        return anim;
    }

    /// <summary>
    /// Ten over three icons is 3 each with 1 left. LastOneTakesAll adds it to one icon (3, 3, 4),
    /// while AlwaysAverage drops it, so only 9 of the 10 land.
    /// </summary>
    public static TheoryData<Collect2DUnitType, Collect2DQuickUnitSplit, object, object[]> Splits => new()
    {
        { Collect2DUnitType.Int, Collect2DQuickUnitSplit.LastOneTakesAll, 10, [3, 3, 4] },
        { Collect2DUnitType.Int, Collect2DQuickUnitSplit.AlwaysAverage, 10, [3, 3, 3] },
        { Collect2DUnitType.Float, Collect2DQuickUnitSplit.LastOneTakesAll, 1.5f, [0.5f, 0.5f, 0.5f] },
        { Collect2DUnitType.BigNumber, Collect2DQuickUnitSplit.LastOneTakesAll, new BigNumber(9), [new BigNumber(3), new BigNumber(3), new BigNumber(3)] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void APayloadIsSharedAmongTheIconsAndEachLandsOnceWithItsShare(Collect2DUnitType type, Collect2DQuickUnitSplit split, object payload, object[] shares)
    {
        var anim = NewAnim(type, split);
        anim.CollectItemsAt(payload, new Vector2(100, 100), 3);
        Assert.True(anim.IsPlaying);
        Host.RunSeconds(anim.TotalTime + 0.1f);
        Assert.False(anim.IsPlaying);
        // Both sides are sorted by their text, so the order of landing does not matter.
        Assert.Equal(shares.OrderBy(s => s.ToString()), landed.OrderBy(s => s!.ToString()));
    }

    [Fact]
    public void AnIconTooSlowToReachTheCounterStillLandsWhenTheAttractionEnds()
    {
        var anim = NewAnim();
        anim._AttractionSpeed = 1f; // a few pixels in half a second
        anim.CollectItemsAt(6, new Vector2(100, 100), 2);
        // Stops at 0.3 + 0.4 = 0.7 s, before the attraction ends; the next run goes to 0.85 s,
        // just past the end at 0.8 s, when the icons must land wherever they are.
        Host.RunSeconds(anim._EjectionTime + anim._AttractionTime * 0.8f);
        Assert.Empty(landed);
        Host.RunSeconds(anim._AttractionTime * 0.3f);
        Assert.Equal([3, 3], landed);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void NoIconsMeansNoBurstAndZeroIconsKeepsTheLastCount()
    {
        var anim = NewAnim();
        anim._EjectionBulkNum = 0;
        anim.Play();
        Assert.False(anim.IsPlaying);
        Host.RunSeconds(2);
        Assert.Empty(landed);

        anim.CollectItemsAt(4, Vector2.Zero, 4);
        Host.RunSeconds(2);
        // Zero icons falls back to the previous burst's 4, so 8 is paid as four shares of 2. Taken
        // literally, it would have lost the payload.
        anim.CollectItemsAt(8, Vector2.Zero, 0);
        Host.RunSeconds(2);
        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2], landed);
    }

    [Fact]
    public void APayloadOfTheWrongKindIsRefusedAndNothingFlies()
    {
        var anim = NewAnim(Collect2DUnitType.Int);
        // The string is refused in the call itself, before an icon starts.
        Assert.Throws<ArgumentException>(() => anim.CollectItemsAt("ten", 3));
        Host.RunSeconds(2);
        Assert.Empty(landed);
    }

    [Fact]
    public void ACounterAddsEachLandingShareAndShowsItWithSeparators()
    {
        var text = SceneObject.Create<RectTransform>("Coins").AddComponent<Text>();
        var receiver = text.SceneObject.AddComponent<CurrencyItemReceiver>();
        receiver._Text = text;
        receiver.SetNumber(998f);
        // The amount is multiplied by the count: 998 + 2 x 600 = 2198.
        receiver.OnItemAdded(2, false, 600f, null);
        Assert.Equal("2,198", text.Value);

        receiver._CurrencyType = CurrencyReceiverUnitType.BigNumber;
        receiver.SetNumber(new BigNumber(5));
        // In BigNumber mode the last argument carries the amount and the float is left at 0: 5 + 3
        // x 4 = 17.
        receiver.OnItemAdded(3, true, 0, new BigNumber(4));
        Assert.Equal(new BigNumber(17), receiver.Number);
    }
}
