/*
 * Checks when pickups give their contents and that they give them once. Place builds a pickup at a
 * fixed spot with a FakeTaker as receiver, WalkIn and WalkOut move a commander collider in and out
 * of its trigger, and the host is stepped so the trigger and the animations run. The taker's list
 * of gifts is the main evidence: empty before the moment of giving, one entry afterwards.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.Battle.Mining;

[Collection(GlobalState.Name)]
public class PickupTests : HostedTest
{
    /// <summary>
    /// A layer number, not a mask. Place shifts it into the mask form a pickup's trigger needs, 1
    /// &lt;&lt; 8 = 256.
    /// </summary>
    private const int CommanderLayer = 8;

    private readonly SceneObject commander;
    private readonly FakeTaker taker = new();

    public PickupTests()
    {
        commander = new SceneObject("Commander") { Layer = CommanderLayer };
        commander.AddComponent<SphereCollider>().Radius = 0.5f;
        commander.Transform.Position = Away;
    }

    private static readonly Vector3 Away = new(50, 0.5f, 50);
    private static readonly Vector3 At = new(4, 0, 2);

    /// <summary>
    /// Records each gift as text, so one list comparison covers kind, amount, origin and number of
    /// gifts.
    /// </summary>
    private sealed class FakeTaker : IPickupTaker
    {
        public readonly List<string> Gifts = [];

        public void CollectGolds(Vector3 from, int golds) => Gifts.Add($"golds {golds} from {from}");
        public void AddHP(int hp) => Gifts.Add($"hp {hp}");
        public void AddShield(int shield) => Gifts.Add($"shield {shield}");
    }

    /// <summary>
    /// The set callback runs after the defaults, so it can override them, even the taker, and
    /// before activation, so the pickup wakes with its final values.
    /// </summary>
    private T Place<T>(Action<T>? set = null) where T : Pickup, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        obj.Transform.Position = At;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var pickup = obj.AddComponent<T>();
        pickup._TriggerLayer = 1 << CommanderLayer;
        pickup.Taker = taker;
        set?.Invoke(pickup);
        obj.SetActive(true);
        return pickup;
    }

    /// <summary>
    /// Raised by the collider's radius of 0.5, which puts the sphere inside the pickup's box, as
    /// that reaches 1 unit up from At.
    /// </summary>
    private void WalkIn() => commander.Transform.Position = At + new Vector3(0, 0.5f, 0);

    private void WalkOut() => commander.Transform.Position = Away;

    [Fact]
    public void LooseGoldJumpsSpinsAndGivesItsBarsOnceOnly()
    {
        var gold = Place<SceneGold>(g => g._Golds = 3);
        var nugget = new SceneObject("Nugget", gold.Transform);
        Host.RunSeconds(0.3f);
        Assert.Empty(taker.Gifts);

        WalkIn();
        Host.Step();
        Assert.True(gold.isUnlocked);
        Host.RunSeconds(0.3f);
        Assert.Empty(taker.Gifts); // still in the air
        Host.RunSeconds(0.3f);

        // The bars start from the top of the jump, at height 7.5, not from where the gold lay.
        Assert.Equal([$"golds 3 from {new Vector3(4, 7.5f, 2)}"], taker.Gifts);
        Assert.False(nugget.ActiveSelf);
        Assert.Equal(7.5f, gold.Transform.LocalPosition.Y, 3);

        // Leaving and entering again triggers the area a second time; the gold is already
        // unlocked, so no second gift may follow.
        WalkOut();
        Host.Step(2);
        WalkIn();
        Host.RunSeconds(1);
        Assert.Single(taker.Gifts);
    }

    [Theory]
    [InlineData(BoxType.Golds)]
    [InlineData(BoxType.Healing)] // every chest gives gold, whatever it is set to
    public void AChestGivesItsGoldAtOnce(BoxType type)
    {
        var box = Place<SceneBox>(b => b._BoxType = type);
        WalkIn();
        Host.Step();

        Assert.Equal([$"golds 10 from {At}"], taker.Gifts);
        Host.RunSeconds(1);
        Assert.Single(taker.Gifts);
        Assert.True(box.isUnlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUpgradeBoxRisesOpensItsLidThenGivesAndGoes(bool hp)
    {
        UpgradeBox box = hp ? Place<HPBox>(b => b._HP = 40) : Place<ShieldBox>(b => b._Shield = 25);
        // The visual parts are attached after activation but must be there before the commander
        // walks in, since the animation moves them.
        box._Visuals = new SceneObject("Visuals", box.Transform).Transform;
        box._Upper = new SceneObject("Lid", box._Visuals).Transform;

        WalkIn();
        // Rise and lid together take 1.25 s, so 1.1 s ends with the box up and the lid still
        // moving; the 0.3 s further down goes past the end.
        Host.RunSeconds(1.1f); // rise 0.5 s, lid 0.75 s
        Assert.Empty(taker.Gifts);
        Assert.Equal(10, box._Visuals.LocalPosition.Y, 3);
        Assert.True(box.SceneObject.ActiveSelf);

        Host.RunSeconds(0.3f);
        Assert.Equal([hp ? "hp 40" : "shield 25"], taker.Gifts);
        Assert.False(box.SceneObject.ActiveSelf);
        var lid = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30 * MathF.PI / 180);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; near 1 means the lid stands at -30 degrees about Z.
        Assert.True(MathF.Abs(Quaternion.Dot(lid, box._Upper.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void APickupWithNobodyToTakeItWaitsAndLosesNothing()
    {
        var box = Place<SceneBox>(b => b.Taker = null);
        using var cap = Log.Capture();
        WalkIn();
        Host.Step(3);
        Assert.False(box.isUnlocked);
        // Three frames of waiting must log one line, not one per frame.
        Assert.Single(cap.Lines);

        box.Taker = taker;
        // The commander has not moved, so the pickup must try again while occupied and not wait
        // for a new entry.
        Host.Step();
        Assert.Equal([$"golds 10 from {At}"], taker.Gifts);
    }
}
