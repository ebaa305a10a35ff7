/*
 * Drives flags and recruitment points with a real commander and checks payment, victory and
 * defeat. A test builds an area with NewFlag or NewArmy, hands out bars through the rig, moves the
 * commander with StandAt and then advances the host, because payments, flights and flag raising
 * play out over frames. Results are read from the area itself, from the rig's mission record and
 * from messages caught by a BusLog. The bus log has to be listening before the commander pays, or
 * the messages under test would be missed.
 */
using System.Numerics;
using Data.RuntimeData;
using Engine;
using Game.Tests.Battle.Commander;
using Messages;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Battle.Flags;

/// <summary>Flags and recruitment points paid by the real commander, standing in their areas on the headless engine.</summary>
[Collection(GlobalState.Name)]
public sealed class FlagTests : HostedTest
{
    private static readonly Vector3 FlagAt = new(20, 0, 0);
    private static readonly Vector3 ArmyAt = new(-20, 0, 0);
    /// <summary>
    /// Starting height of the enemy flag above its base; the own flag must end at this height once
    /// it is raised.
    /// </summary>
    private const float EnemyFlagHeight = 3f;

    private readonly CommanderRig rig;

    public FlagTests() => rig = new CommanderRig(Host);

    /// <summary>
    /// The rig was built on Host, so it is released before the base class disposes.
    /// </summary>
    public override void Dispose()
    {
        rig.Dispose();
        base.Dispose();
    }

    private Player Player => rig.Player;
    private MissionData Mission => rig.Mission;

    /// <summary>
    /// Returns the object inactive so that the caller can wire its components before they come
    /// alive; the caller must activate it. The box is 4 units wide and reaches 2 units from its
    /// centre, so an area at X = 20 covers X from 18 to 22 and the origin lies outside.
    /// </summary>
    private static SceneObject Area(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(4);
        return obj;
    }

    /// <summary>
    /// Wires by hand the parts the tests read: the enemy flag up at its height, the own flag
    /// hidden, a price label, confetti and the bar fly-in. Activation comes last so that the flag
    /// starts with its price and layer already set.
    /// </summary>
    private static Flag NewFlag(int price)
    {
        var obj = Area("Flag", FlagAt);
        var flag = obj.AddComponent<Flag>();
        flag._TriggerLayer = GameLayers.CommanderMask;
        flag._UnlockLimit = price;
        flag._FlagSoviet = new SceneObject("Enemy", obj.Transform).Transform;
        flag._FlagSoviet.LocalPosition = new Vector3(0, EnemyFlagHeight, 0);
        flag._FlagStates = new SceneObject("Own", obj.Transform).Transform;
        flag._FlagStates.SceneObject.SetActive(false);
        var label = SceneObject.Create<RectTransform>("Label", obj.Transform);
        flag._Text = SceneObject.Create<RectTransform>("Text", label.Transform).AddComponent<Text>();
        flag._Confetti = new SceneObject("Confetti", obj.Transform).AddComponent<ParticleSystem>();
        flag._CollectGold = CommanderRig.FlyIn(new SceneObject("FlyIn", obj.Transform));
        obj.SetActive(true);
        return flag;
    }

    /// <summary>
    /// Moves the commander in one jump, slightly above the ground. Tests step the host afterwards
    /// so that areas can notice the arrival or departure.
    /// </summary>
    private void StandAt(Vector3 at) => Player.Transform.Position = at + new Vector3(0, 0.2f, 0);

    /// <summary>
    /// Changes the counter alone: dug blocks equal total blocks, so the mission has no gold left to
    /// dig.
    /// </summary>
    private void DigEverything() => Mission.ExploitBlocks = Mission.TotalGoldBlocks;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ring_is_wider_while_the_commander_stands_in_a_flags_or_recruits_area_with_or_without_gold(bool flagArea)
    {
        // Both kinds are handled as PlayerTrigger, but a flag takes its ring as a scene object in
        // _ZoneSoviet while an army takes a transform in _Ring.
        PlayerTrigger area = flagArea ? NewFlag(5) : NewArmy(3, 1, out _);
        var ring = new SceneObject("Ring", area.Transform).Transform;
        if (area is Flag flag) flag._ZoneSoviet = ring.SceneObject;
        else area._Ring = ring;
        var at = area.Transform.Position;
        Host.Step();

        StandAt(at);
        var widest = 1f;
        // The condition returns false on purpose, so the run uses its whole frame budget while the
        // largest scale is sampled. The budget is the pop's length in frames plus 5 spare ones,
        // enough for the ring to settle.
        Host.RunUntil(() =>
        {
            widest = MathF.Max(widest, ring.LocalScale.X);
            return false;
        }, (int)(PlayerTrigger.RingPopSeconds / Host.FrameSeconds) + 5);
        // The ring has to overshoot its resting size by more than 0.02 on the way, then rest at
        // exactly that size.
        Assert.True(widest > PlayerTrigger.InsideRingScale + 0.02f, $"no pop on stepping in: {widest} at most");
        Assert.Equal(new Vector3(PlayerTrigger.InsideRingScale, 1, PlayerTrigger.InsideRingScale), ring.LocalScale);

        // Ten units sideways is well past the box's 2-unit reach.
        StandAt(at + new Vector3(10, 0, 0));
        Host.Step(2);
        Assert.Equal(Vector3.One, ring.LocalScale);
    }

    [Fact]
    public void A_flag_of_price_5_takes_3_bars_a_tenth_apart_then_waits_for_gold_and_the_last_flag_wins()
    {
        // Price 5 is paid in two visits: 3 bars, a pause outside the area, then 2 more.
        var flag = NewFlag(5);
        var bus = new BusLog().Listen<Messages.CollectFlags>();
        var camera = new SceneObject("BattleCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 30, -30);
        camera.Transform.LookAt(Vector3.Zero);
        // The expected screen position is computed from this same camera further down, so it must
        // be registered before the flag is won.
        UIManager.Instance._CameraRefs[(int)UILayer.DEFAULT] = camera;
        rig.Carry(3);
        Host.Step();
        Assert.Equal("0/5", flag._Text!.Value);

        StandAt(FlagAt);
        // Frames on which a bar left the pile. A tenth of a second is 6.4 frames, so each payment
        // falls on the 7th frame after the last; 60 frames leave ample room for 3 payments.
        var paidAt = new List<long>();
        for (int i = 0; i < 60; i++)
        {
            int before = flag.DroppedCount;
            Host.Step();
            if (flag.DroppedCount != before) paidAt.Add(Host.Frame);
        }
        Assert.Equal(3, paidAt.Count);
        Assert.Equal([7L, 7L], paidAt.Zip(paidAt.Skip(1), (a, b) => b - a)); // every 0.1 s at 1/64 s a frame
        Assert.Equal("3/5", flag._Text.Value);
        Assert.Equal((0, 0), (Mission.GoldsNum, rig.PileBars));
        Assert.False(flag.IsOver); // gold blocks remain: no defeat, the flag waits

        StandAt(Vector3.Zero); // leaving pauses the payment
        Host.Step(2);
        // The new bars arrive while the commander is outside, so the count must stay at 3 for the
        // whole half second.
        rig.Carry(2);
        Host.RunSeconds(0.5f);
        Assert.Equal(3, flag.DroppedCount);
        StandAt(FlagAt);
        // Time for the 4th and 5th bars to be dropped and to land, but not for the flag change to
        // finish.
        Host.RunSeconds(0.3f);
        Assert.Equal("Occupied", flag._Text.Value);
        Assert.True(flag.IsOver);
        Assert.Equal(0, Mission.OccupiedFlags); // the own flag is still being raised

        // Once the raising is done the enemy flag is hidden, the own flag stands at its height,
        // and only then is the flag counted and the battle won.
        Host.RunSeconds(2.1f);
        Assert.Equal(1, flag.Display);
        Assert.False(flag._FlagSoviet!.SceneObject.ActiveSelf);
        Assert.Equal(EnemyFlagHeight, flag._FlagStates!.LocalPosition.Y, 3);
        Assert.Equal(1, Mission.OccupiedFlags);
        Assert.Equal(PlayerState.Win, Player.State);
        Assert.True(flag._Confetti!.IsPlaying);
        var collected = Assert.Single(bus.Of<Messages.CollectFlags>());
        Assert.Equal(0, new BigNumber(15).CompareTo(collected.Delta)); // mission 1-1's flags
        // The reward message carries the flag's place on screen; the check against zero below
        // rules out a match between two empty positions.
        Assert.Equal(camera.WorldToScreenPoint(FlagAt), collected.ScreenPosition);
        Assert.NotEqual(Vector3.Zero, collected.ScreenPosition);
        Assert.Equal(0, new BigNumber(15).CompareTo(Mission.ExpNum));
    }

    [Fact]
    public void The_flag_as_the_field_builds_it_pays_a_commander_standing_on_its_base_and_its_ring_turns_blue()
    {
        // Uses the registered template instead of NewFlag, so the price is set through the
        // property after creation and before the first step.
        var flag = Templates.Instantiate(GameTemplates.Get(GamePrefabs.Flag)).GetComponent<Flag>()!;
        flag.Transform.Position = FlagAt;
        flag.UnlockLimit = 2;
        Host.Step();
        // The two rings swap: one shows while the flag is untaken, the other after it is taken.
        Assert.True(flag._ZoneSoviet!.ActiveSelf);
        Assert.False(flag._ZoneStates!.ActiveSelf);

        rig.Carry(2);
        StandAt(FlagAt); // at the pole, on the stone base
        Host.RunSeconds(0.5f);
        Assert.Equal(2, flag.DroppedCount);

        Host.RunSeconds(2.5f);
        Assert.Equal(1, flag.Display);
        Assert.False(flag._ZoneSoviet.ActiveSelf);
        Assert.True(flag._ZoneStates.ActiveSelf);
    }

    [Theory]
    // bars carried at a flag of price 2 once every gold block is dug
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void With_every_block_dug_a_flag_the_gold_cannot_pay_loses_at_once_and_one_it_can_is_taken(int carried, bool lost)
    {
        var flag = NewFlag(2);
        rig.Carry(carried);
        DigEverything();
        StandAt(FlagAt);
        Host.Step();

        // One step is enough to lose with 1 bar against a price of 2, while 2 or 3 bars leave the
        // flag open. Later IsOver is true either way, so the dropped bars and the occupied count
        // tell the outcomes apart: a lost flag takes nothing, and 3 bars leave 1 on the pile.
        Assert.Equal(lost, flag.IsOver);
        Host.RunSeconds(2.5f);
        Assert.True(flag.IsOver);
        Assert.Equal(lost ? 0 : 2, flag.DroppedCount);
        Assert.Equal(lost ? carried : carried - 2, rig.PileBars);
        Assert.Equal(lost ? 0 : 1, Mission.OccupiedFlags);
        Assert.Equal(lost ? 0 : 1, flag.Display);
    }

    [Fact]
    public void The_last_blocks_bars_still_flying_onto_the_pile_count_against_the_defeat()
    {
        var flag = NewFlag(2);
        // The commander already stands in the area with an empty pile. The bars are sent before
        // the blocks are marked as dug, so when the defeat check sees no blocks left, 2 bars in
        // flight already cover the price of 2.
        StandAt(FlagAt);
        Host.Step();
        Player.CollectGolds(Player.Transform.Position + new Vector3(0, 0, 3), 2); // the last block's yield, in the air
        DigEverything();
        Host.Step();

        Assert.False(flag.IsOver);
        Host.RunSeconds(2.5f);
        Assert.Equal((2, 1), (flag.DroppedCount, Mission.OccupiedFlags));
    }

    // One bar carried at a flag of price 2, every block dug, and a field still holding gold or not.
    [Theory]
    [InlineData(GamePrefabs.SceneGold, false, false)]
    [InlineData(GamePrefabs.SceneBox, false, false)]
    [InlineData(GamePrefabs.SceneGold, true, true)]
    [InlineData(GamePrefabs.HPBox, false, true)]
    public void Gold_still_lying_on_the_field_keeps_the_battle_open(string kind, bool taken, bool lost)
    {
        var root = new SceneObject("Mission");
        root.AddComponent<MissionController>().Enabled = false; // the rig's record stays the battle's
        var flag = NewFlag(2);
        flag.Transform.SetParent(root.Transform);
        // Untaken gold or an untaken chest keeps the battle open. Gold already taken does not, nor
        // does a health box, which yields no bars.
        Pickup pickup = kind switch
        {
            GamePrefabs.SceneGold => new SceneObject(kind, root.Transform).AddComponent<SceneGold>(),
            GamePrefabs.SceneBox => new SceneObject(kind, root.Transform).AddComponent<SceneBox>(),
            _ => new SceneObject(kind, root.Transform).AddComponent<HPBox>(),
        };
        pickup.isUnlocked = taken;
        rig.Carry(1);
        DigEverything();
        StandAt(FlagAt);
        Host.Step(3);

        Assert.Equal(lost, flag.IsOver);
        Assert.Equal(lost, MissionFlow.IsDecided);
    }

    [Fact]
    public void Taking_the_first_of_two_flags_raises_the_own_flag_but_the_battle_goes_on()
    {
        // Only one flag is built, but the record says two, so taking it leaves the mission at 1 of
        // 2.
        Mission.Flags = 2;
        var flag = NewFlag(1);
        var bus = new BusLog().Listen<Messages.CollectFlags>().Listen<RivalChange>();
        rig.Carry(1);
        StandAt(FlagAt);
        Host.RunSeconds(2.5f);

        Assert.Equal(1, Mission.OccupiedFlags);
        Assert.True(flag._FlagStates!.SceneObject.ActiveSelf);
        // A flag that is not the last announces the rival change once, but gives no reward
        // message, experience, win state or confetti.
        Assert.Equal(1, bus.Count<RivalChange>());
        Assert.Equal(0, bus.Count<Messages.CollectFlags>());
        Assert.True(Mission.ExpNum.IsZero());
        Assert.NotEqual(PlayerState.Win, Player.State);
        Assert.False(flag._Confetti!.IsPlaying);
    }

    [Fact]
    public void A_commander_in_the_victory_pose_pays_nothing()
    {
        var flag = NewFlag(3);
        rig.Carry(3);
        // The pose is set before the commander enters the area, so not even the first bar may be
        // dropped.
        Player.ActionWin();
        StandAt(FlagAt);
        Host.RunSeconds(1f);
        Assert.Equal((0, 3), (flag.DroppedCount, rig.PileBars));
    }

    /// <summary>
    /// The order in which the bubble's children are created matters, as tests find them by index:
    /// Price is child 0 and holds the bar icon at 0 and the missing count at 1, while Level is
    /// child 1. The bubble is no child of the army; the anchor links them, and the out parameter
    /// hands it to the test.
    /// </summary>
    private ArmyUnlock NewArmy(int price, int level, out Transform bubble)
    {
        var obj = Area("Army", ArmyAt);
        var army = obj.AddComponent<ArmyUnlock>();
        army._TriggerLayer = GameLayers.CommanderMask;
        army._UnlockLimit = price;
        army._UnlockLevel = level;
        var bubbleObj = SceneObject.Create<RectTransform>("Bubble");
        var price0 = SceneObject.Create<RectTransform>("Price", bubbleObj.Transform);
        SceneObject.Create<RectTransform>("BarIcon", price0.Transform);
        SceneObject.Create<RectTransform>("Missing", price0.Transform).AddComponent<Text>();
        SceneObject.Create<RectTransform>("Level", bubbleObj.Transform).AddComponent<Text>();
        var anchor = new SceneObject("DialogAnchor", obj.Transform).AddComponent<UIAnchor>();
        anchor._Target = bubbleObj;
        army._DialogAnchor = anchor;
        obj.SetActive(true);
        bubble = bubbleObj.Transform;
        return army;
    }

    [Fact]
    public void An_army_of_price_3_shows_what_is_missing_salutes_on_the_third_bar_and_joins()
    {
        var army = NewArmy(3, 2, out var bubble);
        var joined = new List<int>();
        army.OnUnlocked += joined.Add;
        var icon = bubble.GetChild(0).GetChild(0).SceneObject;
        Text Missing() => bubble.GetChild(0).GetChild(1).GetComponent<Text>()!;
        // Two bars more than the price, to show later that the army stops at 3.
        rig.Carry(5);
        Host.Step();
        Assert.Equal(("3", "Lv.2"), (Missing().Value, bubble.GetChild(1).GetComponent<Text>()!.Value));

        StandAt(ArmyAt);
        // Stops on the frame the second bar is dropped, when the bubble must read 3 - 2 = 1 and
        // nobody has joined.
        Assert.True(Host.RunUntil(() => army.DroppedCount == 2, 30));
        Assert.Equal("1", Missing().Value);
        Assert.Empty(joined);

        Assert.True(Host.RunUntil(() => army.DroppedCount == 3, 30));
        // The third bar replaces the number with the salute, hides the icon and raises OnUnlocked
        // with the blue faction.
        Assert.Equal("Yes! Commander!", Missing().Value);
        Assert.False(icon.ActiveSelf);
        Assert.Equal([Faction.Blue], joined);
        Assert.True(army.IsUnlocked);

        Host.RunSeconds(1f);
        Assert.Equal(2, rig.PileBars); // nothing more is taken
        Assert.Single(joined);
    }

    [Fact]
    public void An_army_has_no_defeat_check()
    {
        // One bar against a price of 4 with no blocks left would end a flag at once. The army
        // keeps the bar and waits, and 3 more bars complete it.
        var army = NewArmy(4, 1, out _);
        rig.Carry(1);
        DigEverything();
        StandAt(ArmyAt);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, army.DroppedCount);
        rig.Carry(3);
        Host.RunSeconds(0.5f);
        Assert.True(army.IsUnlocked);
    }

    /// <summary>
    /// The two moments at which the price is already paid but the flag does not yet count as
    /// occupied.
    /// </summary>
    public enum Fall { WhileTheLastBarFlies, WhileTheFlagIsRaised }

    [Theory]
    [InlineData(Fall.WhileTheLastBarFlies)]
    [InlineData(Fall.WhileTheFlagIsRaised)]
    public void A_commander_falling_before_the_last_flag_is_up_loses_and_the_flag_wins_nothing(Fall fall)
    {
        var flag = NewFlag(1);
        var bus = new BusLog().Listen<MissionEnd>().Listen<Messages.CollectFlags>();
        rig.Carry(1);
        StandAt(FlagAt);
        // DroppedCount rises when the bar leaves the pile, while the label and IsOver change only
        // when it lands. That gap is the first moment under test.
        Assert.True(Host.RunUntil(() => flag.DroppedCount == 1, 30));
        if (fall == Fall.WhileTheFlagIsRaised) Assert.True(Host.RunUntil(() => flag.IsOver, 30));
        else Assert.Equal("0/1", flag._Text!.Value); // the bar is still in the air

        Player.OnAttacked(100_000);
        // Covers both halves of the flag change and the victory delay with half a second to spare,
        // so a win that was still going to happen would have shown by now.
        Host.RunSeconds(2 * Flag.RaiseSeconds + Flag.VictoryDelay + 0.5f);

        Assert.Equal(PlayerState.Die, Player.State);
        Assert.Equal(0, Mission.OccupiedFlags);
        Assert.Equal(0, bus.Count<Messages.CollectFlags>());
        Assert.False(Assert.Single(bus.Of<MissionEnd>()).Passed);
    }

    [Fact]
    public void A_fallen_commander_stays_where_it_fell_leaves_the_flag_it_paid_at_and_no_pickup_notices_it()
    {
        var flag = NewFlag(5);
        rig.Carry(2);
        StandAt(FlagAt);
        // Falls after the first of two bars, so one stays on the pile and any further payment
        // would show.
        Assert.True(Host.RunUntil(() => flag.DroppedCount == 1, 30));
        Player.OnAttacked(100_000);
        var fell = Player.Transform.Position;
        // The stick is held forward for the whole second; a fallen commander must ignore it.
        Host.Input.SetAxis(Input.Vertical, 1);
        Host.RunSeconds(1);
        Assert.Equal(fell, Player.Transform.Position);
        Assert.True(flag.HasLeft);
        Assert.Equal((1, 1), (flag.DroppedCount, rig.PileBars));

        var gold = Area("Gold", fell);
        var pickup = gold.AddComponent<SceneGold>();
        pickup._TriggerLayer = GameLayers.CommanderMask;
        // Layer and taker are both set and the pickup lies on the very spot, which leaves the
        // commander's fallen state as the reason it goes unnoticed.
        pickup.Taker = Player;
        gold.SetActive(true);
        Host.RunSeconds(0.5f);
        Assert.False(pickup.HasEntered || pickup.isUnlocked);
    }
}
