/*
 * Drives the commander through digging, shooting, taking damage, healing, carrying gold and
 * landing, and checks state, timing, messages and UI. Each test first calls Rig, which builds the
 * commander on the running host; Player reads from that rig and so cannot be used earlier. From
 * there a test sets stick axes, places blocks or units, and steps the host 1/64 s at a time,
 * reading results from the Player, the mission, the health bar or a BusLog that must be listening
 * before the action it records. Dispose takes down the rig before the base.
 */
using System.Numerics;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Game.Tests.Battle.Commander;

/// <summary>The commander on the headless engine with real colliders and the shipped tables (every skill at level 0 unless raised).</summary>
[Collection(GlobalState.Name)]
public sealed class PlayerTests : HostedTest
{
    /// <summary>
    /// Stays null until Rig runs, since tests differ in whether they want dig events; that is why
    /// Dispose uses a null-conditional call.
    /// </summary>
    private CommanderRig rig = null!;

    private Player Player => rig.Player;

    private CommanderRig Rig(bool digEvents = true)
    {
        // With digEvents false a test calls OnDigActionTriggered itself and so picks the exact
        // step of a stroke; with true the dig animation delivers the strokes.
        rig = new CommanderRig(Host, digEvents);
        return rig;
    }

    public override void Dispose()
    {
        rig?.Dispose();
        base.Dispose();
    }

    // The commander stands at the origin facing +Z; this block's front face is 0.6 ahead.
    private static readonly Vector3 AheadBlock = new(0, 1, 1.6f);

    /// <summary>
    /// Returns on entering the Dig state, which comes before the block is a target: the 0.3 s of
    /// facing it are counted from here.
    /// </summary>
    private void WaitForDig() => Assert.True(Host.RunUntil(() => Player.State == PlayerState.Dig, 5), "the commander never started digging");

    [Fact]
    public void A_block_becomes_the_dig_target_only_after_more_than_0_3_s_and_walking_away_drops_it()
    {
        Rig(digEvents: false);
        var block = CommanderRig.Block(AheadBlock);
        WaitForDig();

        Host.Step(19); // 0.297 s of facing it
        // A stroke before the block has become the target does nothing, so its health stays at 12;
        // the same call one step later takes 5.
        Player.OnDigActionTriggered();
        Assert.Equal(12, block.RemainingHealth);

        Host.Step(1); // 0.3125 s
        Player.OnDigActionTriggered();
        Assert.Equal(7, block.RemainingHealth);

        Host.Input.SetAxis(Input.Horizontal, 1);
        Host.Step(3);
        Assert.Equal(PlayerState.Walk, Player.State);
        Assert.Equal(2, Player.ArmIndex);
        // Walking has dropped the target, so this stroke hits nothing and the block keeps its 7.
        Player.OnDigActionTriggered();
        Assert.Equal(7, block.RemainingHealth);

        Host.Input.SetAxis(Input.Horizontal, 0);
        Host.Step(3);
        Assert.NotEqual(PlayerState.Walk, Player.State);
    }

    [Fact]
    public void A_block_of_12_health_breaks_on_the_third_hit_frame_of_the_dig_animation_and_pays_out_its_gold()
    {
        Rig();
        var bus = new BusLog().Listen<GoldChange>();
        var block = CommanderRig.Block(AheadBlock);
        WaitForDig();
        Assert.Equal(1, Player.ArmIndex);

        // The dig animation starts with the target, 0.3 s in: its first hit frame already strikes.
        Assert.True(Host.RunUntil(() => block.RemainingHealth < 12, 100));
        float first = Time.TimeSinceStart;
        Assert.Equal(7, block.RemainingHealth);
        Assert.True(block.SceneObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => block.RemainingHealth < 7, 100));
        Assert.Equal(2, block.RemainingHealth);
        Assert.Equal(PlayerState.Dig, Player.State);
        Assert.True(Host.RunUntil(() => !block.SceneObject.ActiveSelf, 100));

        // From the first stroke to the third there are two intervals, hence 2 x 0.5 s.
        Assert.Equal(1.0f, Time.TimeSinceStart - first, 0.02f); // two turns of the 0.5 s clip
        Assert.Equal(PlayerState.Idle, Player.State);
        Assert.Equal(1, rig.Mission.ExploitBlocks);
        // The bars fly to the commander's back first, so the gold is counted after they have
        // landed.
        rig.LandFlyingBars();
        Assert.InRange(rig.Mission.GoldsNum, 3, 6); // golds 3#6 of mission 1-1, and maybe one extra
        Assert.Equal(rig.Mission.GoldsNum, rig.PileBars);
        // Gold is announced bar by bar, one message with a delta of 1 for each.
        Assert.All(bus.Of<GoldChange>(), g => Assert.Equal(1, g.Delta));
    }

    // Holds the stick along (x, z): without a camera the stick's axes are the world's.
    private void Stick(float x, float z)
    {
        Host.Input.SetAxis(Input.Horizontal, x);
        Host.Input.SetAxis(Input.Vertical, z);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 0f)]      // straight ahead, square on
    [InlineData(0f, 0f, 3f, 30f)]     // pushing askew into the face
    [InlineData(0.8f, 0f, 3f, 20f)]   // off to one side, pushing in towards its middle
    [InlineData(1.3f, 0f, 3f, 0f)]    // only the capsule's edge meets the block
    [InlineData(-3f, 0f, 0f, -90f)]   // from the side, walking left
    [InlineData(0f, 0f, -3f, 170f)]   // turning round to walk back into one
    public void Pushing_the_stick_into_a_block_digs_it_until_it_breaks(float x, float y, float z, float degrees)
    {
        Rig();
        var block = CommanderRig.Block(new Vector3(x, y + 1, z));
        // Zero degrees gives the stick (0, 1), straight ahead along +Z; -90 gives (-1, 0), to the
        // left.
        float rad = degrees * MathF.PI / 180f;
        Stick(MathF.Sin(rad), MathF.Cos(rad));

        Assert.True(Host.RunUntil(() => Player.State == PlayerState.Dig, 200), $"never dug; at {Player.Transform.Position}, {Player.State}");
        float aimed = Time.TimeSinceStart;
        Assert.Equal(1, Player.ArmIndex);
        // The margin of 0.05 s is about three steps, room for the wait and the clip each ending on
        // a whole step.
        Assert.True(Host.RunUntil(() => block.RemainingHealth < 12, 100));
        // The target after 0.3 s, its first stroke on the dig clip's hit frame 0.25 s after that.
        Assert.Equal(Player.MiningInt + CommanderRig.DigHitAt, Time.TimeSinceStart - aimed, 0.05f);
        Assert.True(Host.RunUntil(() => !block.SceneObject.ActiveSelf, 100), "the block never broke");

        // Broken, the stick still held: on it walks.
        Host.Step(3);
        Assert.Equal(PlayerState.Walk, Player.State);
    }

    [Fact]
    public void Pushing_into_a_block_strikes_only_after_more_than_0_3_s_and_the_dig_goes_on_while_the_stick_presses()
    {
        Rig(digEvents: false);
        var block = CommanderRig.Block(new Vector3(0, 1, 1.6f)); // touching the capsule
        Stick(0, 1);
        WaitForDig();

        Host.Step(19); // 0.297 s
        Player.OnDigActionTriggered();
        Assert.Equal(12, block.RemainingHealth);
        Host.Step(1);
        Player.OnDigActionTriggered();
        Assert.Equal(7, block.RemainingHealth);

        // Letting go and pushing again into the same block keeps the target.
        Stick(0, 0);
        Host.Step(2);
        Stick(0, 1);
        // Release and new push last 4 steps, about 0.06 s. That is too short to win a target
        // afresh, so the stroke below lands only if the old one was kept.
        Host.Step(2);
        Assert.Equal(PlayerState.Dig, Player.State);
        Player.OnDigActionTriggered();
        Assert.Equal(2, block.RemainingHealth);
    }

    [Theory]
    [InlineData(0.25f)]  // drifting against the block's side while passing it
    [InlineData(-0.4f)]  // veering away from it
    public void Walking_past_a_block_without_pushing_into_it_does_not_stop_to_dig(float drift)
    {
        Rig();
        var block = CommanderRig.Block(new Vector3(1.55f, 1, 1.5f)); // its side 0.05 from the capsule
        Stick(drift, 1);
        var dug = false;
        Host.RunUntil(() =>
        {
            // Remembers a dig seen at any check on the way, since the final state alone would hide
            // a short stop.
            dug |= Player.State == PlayerState.Dig;
            // Z 4 is well past the block, which ends at 2.5.
            return Player.Transform.Position.Z > 4;
        }, 200);

        Assert.False(dug);
        Assert.True(Player.Transform.Position.Z > 4, $"held up at {Player.Transform.Position}");
        Assert.Equal(12, block.RemainingHealth);
    }

    [Fact]
    public void Standing_still_with_a_block_a_little_to_the_side_digs_it()
    {
        Rig();
        var block = CommanderRig.Block(new Vector3(1.2f, 1, 2.1f)); // not straight ahead: its edge at x 0.2
        WaitForDig();
        Assert.True(Host.RunUntil(() => !block.SceneObject.ActiveSelf, 200), "the block never broke");
    }

    [Fact]
    public void Dug_gold_blocks_yield_the_missions_range_plus_the_extra_gold_and_rock_yields_nothing()
    {
        Rig(digEvents: false);
        var yields = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            // Round 0 is plain rock and the other eleven are gold. With a health of 1, a single
            // stroke breaks either.
            var block = CommanderRig.Block(AheadBlock, health: 1, gold: round > 0);
            WaitForDig();
            // 20 steps are 0.3125 s, just over the 0.3 s needed for the block to become the
            // target.
            Host.Step(20);
            Player.OnDigActionTriggered();
            Assert.False(block.SceneObject.ActiveSelf);
            rig.LandFlyingBars();
            if (round == 0) Assert.Equal(0, rig.Mission.GoldsNum);
            else yields.Add(rig.Mission.GoldsNum);
            // Emptying the pile lets each round's count start from zero and keeps it clear of the
            // carrying capacity.
            Player.RemoveAllPiles();
            Assert.Equal(0, rig.Mission.GoldsNum);
            Host.Step();
        }

        Assert.All(yields, y => Assert.InRange(y, 3, 6));
        // The set keeps distinct amounts, so more than one entry shows that the yield varies.
        Assert.True(yields.Count > 1, "every block yielded the same");
        // Eleven of the twelve broken blocks count: the rock does not.
        Assert.Equal(11, rig.Mission.ExploitBlocks);
    }

    [Theory]
    // skill, level, (chance %, trials) from the table, the least and most bonus
    [InlineData(1007, 0, 25, 0, 1)]  // 25: one trial at 25 %
    [InlineData(1007, 8, 5, 1, 2)]   // 105: one for certain, a second at 5 %
    [InlineData(1004, 13, 45, 1, 2)] // 145: one for certain, a second at 45 %
    public void The_chance_bonus_is_all_trials_but_the_last_for_certain_and_the_last_at_its_chance(int skill, int level, int chance, int least, int most)
    {
        Rig();
        CommanderRig.SetSkillLevel(skill, level);
        // A fixed seed makes the 40,000 draws repeatable, so the narrow margin below gives the
        // same verdict on each run.
        RandomUtils.SetSeed(5);
        var draws = Enumerable.Range(0, 40_000).Select(_ => Player.ChanceBonus(skill)).ToList();

        Assert.All(draws, d => Assert.InRange(d, least, most));
        // Close enough to tell the chance from one point more.
        double share = draws.Count(d => d == most) / (double)draws.Count;
        // The margin is 0.75 of a percentage point: wide enough for the scatter of 40,000 draws,
        // which is about 0.25 of a point at 45 %, yet narrower than one whole point.
        Assert.InRange(share, chance / 100.0 - 0.0075, chance / 100.0 + 0.0075);
    }

    [Fact]
    public void A_red_unit_in_view_draws_a_burst_a_second_of_two_or_three_shots_a_tenth_apart()
    {
        Rig();
        CommanderRig.SetSkillLevel(1004, 13); // 45 % for a third shot
        var enemy = CommanderRig.Unit(new Vector3(0, 0, 5), Faction.Red);
        Host.RunSeconds(10f);

        var bursts = new List<List<float>>();
        foreach (var (damage, at) in enemy.hits)
        {
            Assert.Equal(10, damage); // attack 1002 at level 0
            // Shots within a burst are about 0.1 s apart and bursts about a second, so a gap above
            // 0.5 s marks a new burst.
            if (bursts.Count == 0 || at - bursts[^1][^1] > 0.5f) bursts.Add([]);
            bursts[^1].Add(at);
        }
        Assert.InRange(bursts.Count, 9, 11);
        // The last burst is left out because the end of the run may have cut it short.
        Assert.All(bursts.SkipLast(1), b => Assert.InRange(b.Count, 2, 3));
        Assert.Contains(bursts, b => b.Count == 2);
        Assert.Contains(bursts, b => b.Count == 3);
        // A tenth of a second is 6.4 steps, so shots fall on whole steps around it: 6 steps are
        // 0.094 s and 8 are 0.125 s.
        foreach (var burst in bursts)
            for (int i = 1; i < burst.Count; i++) Assert.InRange(burst[i] - burst[i - 1], 0.09f, 0.13f);
        for (int i = 1; i < bursts.Count; i++) Assert.InRange(bursts[i][0] - bursts[i - 1][0], 0.98f, 1.05f);
        Assert.Equal(PlayerState.Fire, Player.State);
        // While firing, the commander's facing is not taken from its movement; the controller gets
        // that back once the enemy is gone.
        Assert.False(rig.Controller.RotateTowardsVelocity);

        // Zero health is enough for the unit to stop counting as an enemy, although its object is
        // still there.
        enemy.health = 0;
        Host.Step(2);
        Assert.Equal(PlayerState.Idle, Player.State);
        Assert.True(rig.Controller.RotateTowardsVelocity);
    }

    public enum Sight { Seen, Hidden }

    [Theory]
    [InlineData(0, 0, 5, Faction.Red, 60, false, Sight.Seen)]
    [InlineData(0, 0, -5, Faction.Red, 60, false, Sight.Hidden)]   // behind
    [InlineData(2.1f, 0, 4.5f, Faction.Red, 60, false, Sight.Seen)] // 25° off
    [InlineData(3.2f, 0, 3.8f, Faction.Red, 60, false, Sight.Hidden)] // 40° off
    [InlineData(0, 0, 5, Faction.Blue, 60, false, Sight.Hidden)]
    [InlineData(0, 0, 5, Faction.Neutral, 60, false, Sight.Hidden)]
    [InlineData(0, 0, 5, Faction.Red, 60, true, Sight.Hidden)]      // behind a wall
    [InlineData(0, 3.5f, 5, Faction.Red, 120, false, Sight.Seen)]   // 4.5 higher
    [InlineData(0, 4.5f, 5, Faction.Red, 120, false, Sight.Hidden)] // 5.5 higher
    [InlineData(0, 0, 12, Faction.Red, 60, false, Sight.Hidden)]    // beyond the view
    public void Only_a_live_red_unit_in_the_view_cone_within_reach_and_in_sight_is_an_enemy(float x, float y, float z, int faction, float viewAngle, bool wall, Sight expected)
    {
        Rig();
        // The angle is the full width of the cone, so 60 allows 30 degrees to either side: 25 is
        // seen and 40 is not. The raised units, 35 and 42 degrees up, get 120 so that height
        // decides and not the cone.
        Player._ViewAngle = viewAngle;
        var unit = CommanderRig.Unit(new Vector3(x, y, z), faction);
        // The wall stands halfway to the unit at z 5, on the obstacle layer, across the line of
        // sight.
        if (wall) CommanderRig.Box("Wall", new Vector3(0, 1, 2.5f), new Vector3(4, 2, 0.5f), GameLayers.Obstacle);

        var found = Player.DetectEnemies();
        Assert.Equal(expected == Sight.Seen, found != null && found.SceneObject == unit.SceneObject);
        // The comparison above would also pass if some other object were found, so a hidden unit
        // needs this check too.
        if (expected == Sight.Hidden) Assert.Null(found);
    }

    [Fact]
    public void The_first_enemy_in_query_order_is_the_one_and_none_is_seen_while_landing_or_dead()
    {
        Rig();
        var first = CommanderRig.Unit(new Vector3(1, 0, 6), Faction.Red);
        // Nearer than the others and straight ahead, but without health, so it has to be passed
        // over.
        var dead = CommanderRig.Unit(new Vector3(0, 0, 3), Faction.Red);
        CommanderRig.Unit(new Vector3(-1, 0, 6), Faction.Red);
        dead.health = 0;

        Assert.Equal(first.SceneObject, Player.DetectEnemies()!.SceneObject);
        // An open parachute stands for landing; the same units are still in view, yet none is
        // reported.
        Player._Parachute!.SetActive(true);
        Assert.Null(Player.DetectEnemies());
    }

    [Fact]
    public void Armies_around_are_blue_units_other_than_the_commander_and_only_they_are_charged()
    {
        Rig();
        Host.Step(2);
        Assert.False(Player.HasArmiesAround); // the commander itself is blue and on the attackable layer

        var far = CommanderRig.Unit(new Vector3(20, 0, 0), Faction.Blue);
        var red = CommanderRig.Unit(new Vector3(-5, 0, 0), Faction.Red);
        // The flag is refreshed during a step, so each newly placed unit needs one before it is
        // read.
        Host.Step();
        Assert.False(Player.HasArmiesAround);

        var near = CommanderRig.Unit(new Vector3(10, 0, 0), Faction.Blue);
        Host.Step();
        Assert.True(Player.HasArmiesAround);
        Assert.True(Player.IsWithinCommanderArea(near.Transform));
        Assert.False(Player.IsWithinCommanderArea(far.Transform));

        Player.Charge();
        // Of the three, just the blue unit at 10 is boosted: the one at 20 is out of the area and
        // the red one is on the other side.
        Assert.Equal((1, 0, 0), (near.boosts, far.boosts, red.boosts));
    }

    [Theory]
    // shield, health, hit -> shield, health, label
    [InlineData(10, 100, 25, 0, 85, "85")]
    [InlineData(30, 100, 25, 5, 100, "100 <color=#406DFF>(5)</color>")]
    [InlineData(10, 100, 10, 0, 100, "100")]
    [InlineData(0, 100, 25, 0, 75, "75")]
    [InlineData(0, 20, 25, 0, 0, "0")]
    public void A_hit_takes_the_shield_first_and_the_rest_from_health(int shield, int health, int hit, int shieldLeft, int healthLeft, string label)
    {
        Rig();
        var bus = new BusLog().Listen<OnActorAttacked>();
        Host.Step();
        Assert.Equal("150 <color=#406DFF>(10)</color>", rig.HealthBar.Label!.Value); // full, as the tables give it
        // Writing the values directly sets up each row without going through a hit. In the first
        // row the shield of 10 absorbs part of the 25 and the remaining 15 bring health from 100
        // to 85.
        Player._ActorData.RemainingShield = shield;
        Player._ActorData.RemainingHealth = health;

        Player.OnAttacked(hit);

        Assert.Equal((shieldLeft, healthLeft), (Player._ActorData.RemainingShield, Player._ActorData.RemainingHealth));
        Assert.Equal(label, rig.HealthBar.Label.Value);
        // The fill shows health over the full 150 and leaves the shield out; the shield appears in
        // the label, in brackets, while any is left.
        Assert.Equal(healthLeft / 150f, rig.HealthBar.FillAmount, 4);
        Assert.False(rig.HealthBar._UpdateLabel);
        Assert.Equal(shieldLeft > 0, Player._ShieldEffect!.ActiveSelf);
        // The message carries the whole hit, including what the shield absorbed or what went
        // beyond the remaining health.
        Assert.Equal(hit, Assert.Single(bus.Of<OnActorAttacked>()).Damage);
        // The edge warning follows any of these hits, even one that the shield took entirely.
        Assert.True(UIManager.Instance.IsWarningShown);
        Assert.Equal(healthLeft == 0 ? PlayerState.Die : PlayerState.Idle, Player.State);
        Assert.Equal(healthLeft > 0, Player.IsAttackable());
    }

    [Fact]
    public void Hits_in_the_victory_pose_or_once_dead_change_nothing_and_publish_nothing()
    {
        Rig();
        var bus = new BusLog().Listen<OnActorAttacked>();
        // The pose has to be on before the hit: it is what makes the 25 vanish without touching
        // the shield.
        Player.ActionWin();
        Player.OnAttacked(25);
        Assert.Equal((10, 150), (Player._ActorData.RemainingShield, Player._ActorData.RemainingHealth));
        Assert.Equal(0, bus.Count<OnActorAttacked>());
        Assert.False(UIManager.Instance.IsWarningShown);

        Host.Input.SetAxis(Input.Vertical, 1);
        Host.Step(10);
        Assert.Equal(Vector3.Zero, Player.Transform.Position); // walking is frozen
        Assert.Equal(PlayerState.Win, Player.State);

        Player.ActionIdle();
        // 200 exceeds the 160 of shield and health together, so this one hit kills. It is also the
        // single message counted below, as neither the hit in the pose nor the one after death
        // publishes.
        Player.OnAttacked(200);
        Assert.Equal(PlayerState.Die, Player.State);
        Player.OnAttacked(5);
        Assert.Equal(1, bus.Count<OnActorAttacked>());
        Host.Step(10);
        Assert.Equal(PlayerState.Die, Player.State); // the stick does not raise the dead
    }

    [Fact]
    public void Healing_stops_at_full_health_shields_add_up_and_a_refill_restores_both()
    {
        Rig();
        var bus = new BusLog().Listen<OnPlayerRecovered>();
        Host.Step(); // the health bar is placed
        Player._ActorData.RemainingHealth = 110;
        // 110 + 50 would be 160, so health stops at 150, while the shield has no such stop at its
        // starting 10 and grows to 25.
        Player.AddHP(50);
        Player.AddShield(15);
        Assert.Equal((150, 25), (Player._ActorData.RemainingHealth, Player._ActorData.RemainingShield));
        // The messages carry the amount asked for: 50 for health, though just 40 fitted. Type 0 is
        // health and 1 is shield.
        Assert.Equal([(0, 50L), (1, 15L)], bus.Of<OnPlayerRecovered>().Select(r => (r.BoostType, r.BoostValue)));

        Player.OnAttacked(40);
        // The hit of 40 used up the shield of 25 and took 15 health. The refill puts both back to
        // their full values, 150 and 10, not to the raised shield.
        Player.RefillHP();
        Assert.Equal((150, 10), (Player._ActorData.RemainingHealth, Player._ActorData.RemainingShield));
        Assert.Equal("150 <color=#406DFF>(10)</color>", rig.HealthBar.Label!.Value);
    }

    [Fact]
    public void The_fly_in_reserve_holds_a_gold_box_burst_with_the_richest_payout_over_it()
    {
        Rig();
        Player.ReserveFlyIn(1, 1);
        var anim = Player._CollectGold!;
        int reserved = anim.objectDict.Count;
        // Mission 1-1 yields 3#6 bars a block, and the extra-gold skill up to its trials more.
        int richest = 5 + (int)Singleton<PlayerDataManager>.Instance.GetSkillsData(SkillIds.ExtraGold).Effect2;

        // Both bursts start with no step in between, so the bars of the first are still in flight
        // when the second needs its own.
        Player.CollectGolds(Player.Transform.Position, Player.GoldBoxBars(1));
        Player.CollectGolds(Player.Transform.Position, richest);

        Assert.Equal(20 + richest, reserved);
        // An unchanged total means no bar had to be created beyond the reserve, and no spares
        // means the reserve was not larger than needed.
        Assert.Equal(reserved, anim.objectDict.Count);
        Assert.Equal(0, anim.SpareCount);
    }

    [Fact]
    public void The_pile_shows_at_most_50_bars_and_gold_beyond_the_capacity_is_lost()
    {
        Rig();
        rig.Carry(35);
        Assert.Equal((30, 30), (rig.Mission.GoldsNum, rig.PileBars)); // capacity 1005 at level 0
        // The five bars lost are told once, not once a bar; the next loss is told again.
        var toast = UIManager.Instance.GetSceneObject(WindowID.Toast).GetComponent<Toast>()!;
        Host.Step();
        Assert.Equal((Player.BagFullToast, true, 0), (toast._Content!.Value, toast.IsPlaying, toast.Waiting));
        // The pile is still full, so both bars are lost; that is a new loss, and its single toast
        // queues behind the one playing.
        rig.Carry(2);
        Assert.Equal(1, toast.Waiting);
        Player.RemoveAllPiles();

        CommanderRig.SetSkillLevel(1005, 6); // capacity 60
        rig.Carry(65);
        // The mission counts all 60, but the pile draws no more than 50.
        Assert.Equal((60, 50), (rig.Mission.GoldsNum, rig.PileBars));
        Player.RemoveLastPile();
        // With 59 left the drawn pile stays at 50; it starts to shrink once the count falls below
        // that, as at 49.
        Assert.Equal((59, 50), (rig.Mission.GoldsNum, rig.PileBars));
        for (int i = 0; i < 10; i++) Player.RemoveLastPile();
        Assert.Equal((49, 49), (rig.Mission.GoldsNum, rig.PileBars));
        // Children count from zero, so index 48 is the top of 49 bars. With an empty pile the
        // pile's own transform is returned instead.
        Assert.Equal(Player._BackPile!.GetChild(48), Player.LastPileTransform);

        Player.RemoveAllPiles();
        Assert.Equal((0, 0), (rig.Mission.GoldsNum, rig.PileBars));
        Assert.Equal(Player._BackPile, Player.LastPileTransform);
        Assert.False(Player.HasPileStock);
    }

    [Fact]
    public void Landing_falls_then_glides_under_the_parachute_and_hands_back_the_controls()
    {
        Rig();
        Host.Step();
        // Starts 200 up and 100 behind the landing point, and takes 4 s to come down.
        Player.BirthMove(Vector3.Zero, 200, -100, 4);
        Assert.Equal(new Vector3(0, 200, -100), Player.Transform.Position);
        Assert.True(rig.Controller.FreezeHorizontal);
        Assert.False(Player._Parachute!.ActiveSelf);
        Assert.True(Player._Bag!.ActiveSelf);
        Assert.False(Player._UnitUI!.ActiveSelf);
        Assert.False(Player._UIAnchor!.Enabled);
        Assert.True(rig.Animator.IsInState("Fly"));

        // Just past half of the 4 s: the parachute is open, the animation is held at speed 0, and
        // the way along Z is already done, leaving only height.
        Host.RunSeconds(2.1f);
        Assert.True(Player._Parachute.ActiveSelf);
        Assert.Equal(0, rig.Animator.Speed);
        Assert.InRange(Player.Transform.Position.Y, 30, 40);
        Assert.Equal(0, Player.Transform.Position.Z, 3);

        // 4.1 s in total, just past the landing, which ends 0.3 above the target point.
        Host.RunSeconds(2.0f);
        Assert.Equal(new Vector3(0, 0.3f, 0), Player.Transform.Position);
        Assert.False(Player._Parachute.ActiveSelf);
        Assert.False(Player._Bag.ActiveSelf);
        Assert.False(rig.Controller.FreezeHorizontal);
        Assert.True(Player._UnitUI.ActiveSelf && Player._UIAnchor.Enabled && Player._Shadow!.ActiveSelf);
        Assert.Equal(1, rig.Animator.Speed);
        Assert.True(rig.Animator.ApplyRootMotion);
    }

    [Fact]
    public void A_commander_killed_on_the_way_down_is_not_handed_the_controls_when_it_lands()
    {
        Rig();
        Host.Step();
        Player.BirthMove(Vector3.Zero, 200, -100, 4);
        Host.RunSeconds(3);
        // At 3 s the commander hangs under the parachute. The fall still runs to its end, but the
        // controls stay frozen because it is dead.
        Player.OnAttacked(100_000);
        Host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(0, 0.3f, 0), Player.Transform.Position);

        Host.Input.SetAxis(Input.Vertical, 1);
        Host.RunSeconds(1);
        Assert.True(rig.Controller.FreezeHorizontal);
        Assert.Equal(new Vector3(0, 0.3f, 0), Player.Transform.Position);
    }

    [Fact]
    public void The_commander_registers_itself_takes_its_speed_from_the_skill_and_mounts_the_joystick()
    {
        Rig();
        Assert.Same(Player, UIManager.Instance.Player);
        Assert.Equal(5f, rig.Controller.MoveSpeed);
        CommanderRig.SetSkillLevel(1008, 5);
        // Read with no step after raising the skill, so the new level reaches the controller at
        // once.
        Assert.Equal(6f, rig.Controller.MoveSpeed, 4);

        var stick = SceneObject.Create<RectTransform>("JoyStick");
        var joystick = stick.AddComponent<VirtualJoystick>();
        // The message carries the stick's transform, and the controller ends up with the
        // VirtualJoystick component on that object.
        Singleton<MessageBus>.Instance.Publish(new MountJoyStick { JoyStick = stick.Transform });
        Assert.Same(joystick, rig.Controller.JoyStick);
    }
}
