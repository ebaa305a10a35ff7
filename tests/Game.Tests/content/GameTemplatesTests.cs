/*
 * Holds the real battle templates to what the battle code expects of them: components, layers,
 * colliders, animation states, materials and pooled objects. The constructor registers the
 * templates, Make instantiates one by its resource path, and the host is stepped where a test
 * needs behaviour over time. Two tables drive much of it: Names reads the template names from
 * GamePrefabs by reflection, and Expected gives the root's layer, collider and tag for a name, so
 * a new constant needs a row there. A separate class at the end checks how the desktop launch
 * options parse the showcase argument.
 */
using Modules.Rendering;
using System.Numerics;
using System.Reflection;
using Engine;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Content;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other. These need that, because
/// the template registry and OPController.Instance are static and shared between them.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class GameTemplatesTests : HostedTest
{
    /// <summary>
    /// Counts dig hits for the animation tests, which add it to the animator's own object. It
    /// filters by function name, so a different animation event leaves the count alone.
    /// </summary>
    private sealed class DigHits : Component, IAnimationEventReceiver
    {
        public int Count;

        public void OnAnimationEvent(in AnimationEvent e)
        {
            if (e.FunctionName == AnimStates.DigHitEvent) Count++;
        }
    }

    /// <summary>
    /// Runs before each test, since xunit builds a new instance for each one, so a test that
    /// replaces a template leaves nothing behind for the next.
    /// </summary>
    public GameTemplatesTests() => GameTemplates.RegisterAll();

    private static SceneObject Make(string name) => Templates.Instantiate(ResourcePool.GAME_TEMPLATE_DIR + name);

    // Every template name but the mission roots, which the mission files build.
    public static TheoryData<string> Names()
    {
        // IsLiteral keeps the constants and passes over other static fields. The cast requires
        // them to be strings: a public constant of another type in GamePrefabs would make this
        // throw.
        var names = new TheoryData<string>();
        foreach (var f in typeof(GamePrefabs).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.Name != nameof(GamePrefabs.MissionFormat)) names.Add((string)f.GetValue(null)!);
        return names;
    }

    // Root layer, the root collider's kind and whether it is a trigger, and the root's tag.
    private static readonly Dictionary<string, (int Layer, Type? Collider, bool Trigger, string Tag)> Expected = new()
    {
        [GamePrefabs.Player] = (GameLayers.Commander, typeof(CapsuleCollider), false, SceneObject.Untagged),
        [GamePrefabs.Soldier] = (GameLayers.Units, typeof(CapsuleCollider), false, SceneObject.Untagged),
        [GamePrefabs.SoldierSquad] = (GameLayers.Units, typeof(CapsuleCollider), false, SceneObject.Untagged),
        [GamePrefabs.Tank] = (GameLayers.Units, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Humvee] = (GameLayers.Units, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Patriot] = (GameLayers.Units, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Bomber] = (GameLayers.Units, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Nuclear] = (GameLayers.Units, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.GoldBlock] = (GameLayers.Blocks, typeof(BoxCollider), false, MineBlock.BlocksTag),
        [GamePrefabs.RockBlock] = (GameLayers.Blocks, typeof(BoxCollider), false, MineBlock.BlocksTag),
        [GamePrefabs.SceneGold] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.SceneBox] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.HPBox] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.ShieldBox] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.Flag] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.CameraZoomingArea] = (GameLayers.Triggers, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.Ground] = (GameLayers.Ground, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Wall] = (GameLayers.Obstacle, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Rock] = (GameLayers.Obstacle, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Tree] = (GameLayers.Obstacle, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.Water] = (GameLayers.Obstacle, typeof(BoxCollider), false, SceneObject.Untagged),
        [GamePrefabs.RifleBullet] = (GameLayers.Projectiles, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.TankBullet] = (GameLayers.Projectiles, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.MissileBullet] = (GameLayers.Projectiles, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.BomberBullet] = (GameLayers.Projectiles, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.NuclearBullet] = (GameLayers.Projectiles, typeof(BoxCollider), true, SceneObject.Untagged),
        [GamePrefabs.GoldBar] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.GoldParticle] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.RockParticle] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.OPController] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.BoidFollower] = (0, typeof(SphereCollider), false, SceneObject.Untagged),
        [GamePrefabs.Crow] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.Eagle] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.SeaGull] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.Vulture] = (0, null, false, SceneObject.Untagged),
        [GamePrefabs.ModelEffectController] = (0, null, false, SceneObject.Untagged),
    };

    /// <summary>
    /// Covers the building of a template as well as its first ten steps, then compares the root
    /// with its row in Expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_template_builds_runs_quietly_and_has_the_collider_layer_and_tag_the_battle_relies_on(string name)
    {
        // Starts before Make, so that a line logged while the template is being built is caught
        // too.
        using var log = Log.Capture();
        var obj = Make(name);
        Host.Step(10);

        Assert.Empty(log.Lines);
        Assert.Equal(name, obj.Name);
        Assert.True(obj.ActiveInHierarchy);
        Assert.True(Expected.ContainsKey(name), $"no expectation for {name}: add it to the table");
        var (layer, colliderType, trigger, tag) = Expected[name];
        Assert.Equal(layer, obj.Layer);
        Assert.Equal(tag, obj.Tag);
        var collider = obj.GetComponent<Collider>();
        // A null type in the table is a demand, not a gap: the root must have no collider, and the
        // checks on trigger and bounds are skipped because there is nothing to measure.
        if (colliderType == null)
        {
            Assert.Null(collider);
            return;
        }
        // IsType asks for this exact type, so a collider of a derived type would fail.
        Assert.IsType(colliderType, collider);
        Assert.Equal(trigger, collider!.IsTrigger);
        // Everything on the field stands on the ground (whose top is the root): the collider meets it at 0.
        if (layer == GameLayers.Ground) Assert.Equal(0, collider.Bounds.Max.Y, 3);
        else if (layer != GameLayers.Projectiles) Assert.Equal(0, collider.Bounds.Min.Y, 3);
    }

    [Fact]
    public void Registering_again_puts_back_a_replaced_template_and_every_template_is_found_by_its_resource_path()
    {
        // Overwrites the tank with a builder that adds nothing, so the Tank component found below
        // can only come from the second RegisterAll.
        Templates.Register(ResourcePool.GAME_TEMPLATE_DIR + GamePrefabs.Tank, _ => { });
        GameTemplates.RegisterAll();
        Assert.NotNull(Templates.Instantiate(ResourcePool.GAME_TEMPLATE_DIR + GamePrefabs.Tank).GetComponent<Tank>());
        foreach (string name in Names())
        {
            Assert.Equal(ResourcePool.GAME_TEMPLATE_DIR + name, GameTemplates.Get(name).Path);
        }
        // An unknown name must raise an exception and not come back as null.
        Assert.Throws<ArgumentException>(() => GameTemplates.Get("Nope"));
    }

    [Fact]
    public void The_commander_has_every_field_of_its_player_set_and_its_controller_turns_the_same_part()
    {
        var obj = Make(GamePrefabs.Player);
        var player = obj.GetComponent<Player>()!;

        // Walks the public instance fields, inherited ones included, so a field added to Player
        // later is checked without touching this test. A reference must be set, and an array must
        // also have at least one element and no null among them.
        foreach (var f in typeof(Player).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = f.GetValue(player);
            // Value types are skipped because an unset one holds a default such as 0, which can't
            // be told from a chosen value.
            if (f.FieldType.IsValueType) continue;
            Assert.True(value != null, $"{f.Name} is not set");
            if (value is Array array)
            {
                Assert.True(array.Length > 0, $"{f.Name} is empty");
                foreach (var item in array) Assert.True(item != null, $"{f.Name} has a hole");
            }
        }
        // Arms and anchors are parallel lists of four. Only the first arm may be shown at the
        // start, or the commander would appear with several at once.
        Assert.Equal(4, player._Arms.Length);
        Assert.Equal(4, player._ArmsAnchor.Length);
        Assert.Equal([true, false, false, false], player._Arms.Select(a => a.ActiveSelf));
        Assert.Equal("Arm3_Fire", player._ArmsAnchor[3].Parent!.Name);
        Assert.NotNull(player._UIAnchor!._Target!.GetComponent<ProgressBar>());
        Assert.Equal(GameLayers.BlocksMask, player._BlockLayerMask);
        Assert.Equal(GameLayers.AttackableMask, player._AttackableLayer);
        Assert.Equal(GameLayers.SightBlockingMask, player._ObstacleLayer);
        // The landing shows these; at rest they are away.
        Assert.False(player._Parachute!.ActiveSelf);
        Assert.False(player._Bag!.ActiveSelf);
        Assert.False(player._ShieldEffect!.ActiveSelf);

        // Where the commander puts its aim dot for a full stick forward: on the ground, ahead.
        var dot = player._SpotingDot!.Transform;
        // The dot is placed 5 ahead in local space, yet must land between 2 and 4 in world space
        // and 0.03 above the ground. The expected values therefore depend on the transforms above
        // the dot as well as on AimDotHeight.
        dot.LocalPosition = new Vector3(0, CommanderTemplate.AimDotHeight, 5);
        Assert.Equal(0.03f, dot.Position.Y, 3);
        Assert.InRange(dot.Position.Z, 2f, 4f);

        var mover = obj.GetComponent<SimpleCharacterController>()!;
        Assert.True(mover.Enabled);
        // Assert.Same compares references: the player and its controller must hold the very same
        // transform and animator, since equal-looking copies would turn or animate apart.
        Assert.Same(player._RotTransform, mover.RotTransform);
        Assert.Same(player._Animator, mover.Animator);
        Assert.Equal(GameLayers.GroundMask, mover._GroundLayers);
        // The ground belongs to the mover's ground mask and must stay out of its obstacle mask,
        // while blocks have to be in it.
        Assert.False(mover._ObstacleLayers.Contains(GameLayers.Ground));
        Assert.True(mover._ObstacleLayers.Contains(GameLayers.Blocks));
        Assert.Equal(GameLayers.Commander, obj.GetComponent<CapsuleCollider>()!.SceneObject.Layer);
    }

    /// <summary>
    /// Lists the states a template must offer. The three vehicles have no Walk, and the box has
    /// only Idle and Open.
    /// </summary>
    public static TheoryData<string, string[]> States() => new()
    {
        { GamePrefabs.Player, [AnimStates.Idle, AnimStates.Walk, AnimStates.Dig, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die, AnimStates.Fly, AnimStates.Win] },
        { GamePrefabs.Soldier, [AnimStates.Idle, AnimStates.Walk, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die] },
        { GamePrefabs.SoldierSquad, [AnimStates.Idle, AnimStates.Walk, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die] },
        { GamePrefabs.Tank, [AnimStates.Idle, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die] },
        { GamePrefabs.Humvee, [AnimStates.Idle, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die] },
        { GamePrefabs.Patriot, [AnimStates.Idle, AnimStates.Fire, AnimStates.Fire2, AnimStates.Die] },
        { GamePrefabs.SceneBox, [AnimStates.Idle, AnimStates.Open] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_animated_template_plays_its_states_by_name_on_parts_that_exist(string name, string[] states)
    {
        using var log = Log.Capture();
        var obj = Make(name);
        var animator = obj.GetComponentInChildren<Animator>()!;
        // Puts a receiver in place before a state plays, so that the hit event of the player's Dig
        // reaches one. The count is not read here; what matters is that the log stays empty.
        animator.SceneObject.AddComponent<DigHits>();
        foreach (var state in states)
        {
            // Tells a state that does not exist from one that exists but is left too early, which
            // the check after half a second finds.
            Assert.NotNull(animator.Controller!.Find(state));
            animator.Play(state);
            Host.RunSeconds(0.5f);
            Assert.True(animator.IsInState(state), $"{name} left {state}");
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_dig_strikes_once_per_swing_through_its_hit_event()
    {
        var obj = Make(GamePrefabs.Player);
        var animator = obj.GetComponent<Player>()!._Animator!;
        var hits = animator.SceneObject.AddComponent<DigHits>();
        // The length is read from the clip, so the test follows a change to the swing's duration.
        var length = animator.Controller!.Find(AnimStates.Dig)!.Clip.Length;

        animator.Play(AnimStates.Dig);
        // Stops 0.1 s short of the first hit. Three more clip lengths L then cover the hits at
        // DigHitTime, DigHitTime + L and DigHitTime + 2L and end 0.1 s before the fourth, so the
        // count must be exactly 3.
        Host.RunSeconds(AnimStates.DigHitTime - 0.1f);
        Assert.Equal(0, hits.Count);
        Host.RunSeconds(length * 3);
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void The_shovel_swings_with_the_digging_arm()
    {
        var obj = Make(GamePrefabs.Player);
        var player = obj.GetComponent<Player>()!;
        // Anchor 1 is the point on the shovel whose height is followed.
        var blade = player._ArmsAnchor[1];
        player._Animator!.Play(AnimStates.Dig);
        var heights = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            // Position is the world position, so the height changes when a parent such as the arm
            // moves. A shovel that hung still would give 40 equal heights and a spread of 0,
            // against the required spread of more than 1.
            heights.Add(blade.Position.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 1f, $"the blade moved only {heights.Max() - heights.Min()}");
    }

    /// <summary>
    /// The number is how many arms the troop carries, with 0 for vehicles. Two theories share these
    /// rows, and the one about height ignores the number.
    /// </summary>
    public static TheoryData<string, int> Troops() => new()
    {
        { GamePrefabs.Soldier, 3 }, { GamePrefabs.SoldierSquad, 3 }, { GamePrefabs.Tank, 0 }, { GamePrefabs.Humvee, 0 }, { GamePrefabs.Patriot, 0 },
    };

    [Theory]
    [MemberData(nameof(Troops))]
    public void Every_troop_stands_tall_enough_for_level_shots_of_the_commander_and_a_rifleman_to_hit_it(string name, int _)
    {
        // Shots fly level from the muzzle, so a body lower than a muzzle can never be hit by it.
        var commander = Make(GamePrefabs.Player).GetComponent<Player>()!;
        var rifleman = Make(GamePrefabs.Soldier).GetComponent<GroundUnit>()!;
        // Takes the firing anchors, index 3 for the commander and 2 for the rifleman. The objects
        // stay where Make put them, so their world heights can be compared directly.
        var muzzles = new[] { commander._ArmsAnchor[3].Position.Y, rifleman._ArmsAnchor[2].Position.Y };
        var body = Make(name).GetComponent<Collider>()!.Bounds;
        // Keeps a margin of 0.1 at both ends: a muzzle at height 1.0 needs a body that reaches
        // from 0.9 or lower to 1.1 or higher.
        foreach (var height in muzzles) Assert.InRange(height, body.Min.Y + 0.1f, body.Max.Y - 0.1f);
    }

    [Fact]
    public void A_recruitment_points_bubble_shows_the_price_and_level_its_point_writes()
    {
        var unit = Make(GamePrefabs.Soldier).GetComponent<GroundUnit>()!;
        // The recruitment point is active only while its unit is neutral, so the faction is set
        // before the host steps.
        unit.SetFaction(Faction.Neutral);
        var point = unit._ArmyUnlock!;
        // The limit and level are different numbers, so a bubble that swapped the two would not
        // show "6" and "Lv.3".
        point.UnlockLimit = 6;
        point.UnlockLevel = 3;
        Host.Step(2);
        point.UpdateText();
        var found = new List<Text>();
        // Collects the texts by value and includes inactive ones, so the test does not depend on
        // where in the bubble a label sits.
        point._DialogAnchor!.Reference!.GetComponentsInChildren(found, includeInactive: true);
        var texts = found.Select(t => t.Value).ToList();
        Assert.Contains("6", texts);
        Assert.Contains("Lv.3", texts);
        // Its pad on the ground is the ring that shows the commander inside.
        Assert.Equal("Pad", point._Ring?.Name);
    }

    /// <summary>
    /// Checks the wiring that soldiers and vehicles share, then the parts peculiar to each kind,
    /// and last what changes when the faction does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Troops))]
    public void A_troop_drives_its_model_and_switches_faction_looks(string name, int arms)
    {
        var obj = Make(name);
        var unit = obj.GetComponent<GroundUnit>()!;
        Assert.NotNull(unit);
        Assert.True(unit._RotTransform!.IsChildOf(obj.Transform));
        Assert.True(unit._Animator!.Transform.IsChildOf(obj.Transform));
        // A vehicle has a single anchor, while a soldier has three, one for each arm.
        Assert.Equal(arms == 0 ? 1 : 3, unit._ArmsAnchor.Length);
        if (unit is SoldierUnit soldier)
        {
            Assert.Equal(arms, soldier._Arms.Length);
            Assert.Equal([true, false, false], soldier._Arms.Select(a => a.ActiveSelf));
            Assert.NotNull(soldier._HitParticle);
        }
        else Assert.Equal(2, Assert.IsAssignableFrom<VehicleUnit>(unit)._Smokes.Length);
        var bar = unit._UIAnchor!._Target!.GetComponent<ProgressBar>();
        Assert.NotNull(bar);
        // The badge is looked up by child index, so the order of the bar's children is part of
        // what is checked here.
        Assert.Equal("Badge", bar!.Transform.GetChild(Widgets.BadgeIndex).Name);
        Assert.Equal(GameLayers.Units, obj.Layer);
        Assert.NotNull(obj.GetComponent<Collider>());

        var recruit = unit._ArmyUnlock!;
        Assert.Equal(GameLayers.Triggers, recruit.SceneObject.Layer);
        Assert.True(recruit.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(GameLayers.CommanderMask, recruit._TriggerLayer);
        Assert.NotNull(recruit._DialogAnchor!._Target);
        Assert.NotNull(recruit._CollectGold);

        Assert.NotEmpty(unit._SwitcherGroups);
        // The order matters little to the looks, but ending on Neutral shows that the recruitment
        // point, hidden for Blue and Red, comes back when it is needed.
        foreach (var faction in new[] { Faction.Blue, Faction.Red, Faction.Neutral })
        {
            unit.SetFaction(faction);
            Assert.Equal(faction == Faction.Neutral, recruit.SceneObject.ActiveSelf);
            for (var j = 0; j < unit._SwitcherGroups.Length; j++)
            {
                var group = unit._SwitcherGroups[j];
                // Entry j of _SwitcherGroups goes with entry j of _MaterialList: the group names
                // the renderer and its material slot, the list gives the material by faction.
                // Reordering one array without the other breaks this pairing.
                Assert.Same(unit._MaterialList[j].Materials[faction], group.Renderer.GetMaterial(group.MatIndex));
            }
        }
    }

    [Fact]
    public void Showing_a_side_repaints_the_body_and_trim_of_a_whole_object_and_nothing_else()
    {
        var commander = Make(GamePrefabs.Player);
        ModelKit.ShowSide(commander, Faction.Red);
        var renderers = new List<MeshRenderer>();
        // Inactive parts are included because three of the commander's four arms start hidden, and
        // a side shown later must be right on them too.
        commander.GetComponentsInChildren(renderers, includeInactive: true);
        // Gathers the shared materials into a set, so one part left in the old blue is enough to
        // fail the checks below, while skin and gold must still be present.
        var used = renderers.SelectMany(r => r.SharedMaterials).ToHashSet();
        Assert.Contains(Palette.Body[Faction.Red], used);
        Assert.Contains(Palette.Trim[Faction.Red], used);
        Assert.DoesNotContain(Palette.Body[Faction.Blue], used);
        Assert.DoesNotContain(Palette.Trim[Faction.Blue], used);
        Assert.Contains(Palette.SkinMat, used);
        Assert.Contains(Palette.GoldMat, used);
    }

    [Fact]
    public void The_three_sides_look_apart_at_a_glance()
    {
        // Body colours differ from each other by a clear step in at least one channel.
        for (var a = 0; a < 3; a++)
            for (var b = a + 1; b < 3; b++)
            {
                var ca = Palette.Body[a].Color;
                var cb = Palette.Body[b].Color;
                // Takes the largest difference over the three channels, not their sum. Differences
                // of 0.6, 0.2 and 0.1 give 0.6 and pass; 0.2 in all three gives 0.2 and fails,
                // though it adds up to 0.6.
                var step = MathF.Max(MathF.Abs(ca.R - cb.R), MathF.Max(MathF.Abs(ca.G - cb.G), MathF.Abs(ca.B - cb.B)));
                Assert.True(step > 0.3f, $"sides {a} and {b} are too alike");
            }
    }

    [Fact]
    public void A_block_loses_its_slabs_from_the_top_and_a_gold_block_shows_its_nuggets()
    {
        var gold = Make(GamePrefabs.GoldBlock).GetComponent<MineBlock>()!;
        var rock = Make(GamePrefabs.RockBlock).GetComponent<MineBlock>()!;
        Assert.Equal(FieldTemplates.BlockLayers, gold._LayerTransform.Length);
        // Index 0 is the lower slab and index 2 a higher one, which fixes the direction in which
        // the slabs must vanish.
        Assert.True(gold._LayerTransform[2].Position.Y > gold._LayerTransform[0].Position.Y);
        Assert.All(gold._Golds, n => Assert.True(n.SceneObject.ActiveSelf));
        // A rock block may hold nuggets too, but they must be switched off.
        Assert.All(rock._Golds, n => Assert.False(n.SceneObject.ActiveSelf));

        // Health is set explicitly so the result does not hang on the template's default. An
        // attack of 5 against 12 must remove slab 2 and leave slab 1 showing.
        gold.SetHealth(12);
        gold.Attack(5, false, 0);
        Assert.False(gold._LayerTransform[2].SceneObject.ActiveSelf);
        Assert.True(gold._LayerTransform[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pool_holder_hands_out_each_pooled_kind_from_its_template()
    {
        using var log = Log.Capture();
        var op = Make(GamePrefabs.OPController).GetComponent<OPController>()!;
        // Making the holder is what sets the static Instance, so code that goes through it needs
        // this template made first.
        Assert.Same(op, OPController.Instance);

        var bar = op.OPGoldBar!.GetOne();
        Assert.NotNull(bar.GetComponent<GoldBar>());
        var shell = op.OPTankBullet!.GetOne().GetComponent<TankBullet>()!;
        Assert.NotNull(shell._BlastCollider);
        // The blast has to reach wider than the shell's own collider, or it would hurt nothing
        // beyond what the shell touches.
        Assert.True(shell._BlastCollider!.Bounds.Size.X > shell._Collider!.Bounds.Size.X);
        Assert.NotNull(op.OPRifleBullet!.GetOne().GetComponent<RifleBullet>());
        Assert.NotNull(op.OPMissileBullet!.GetOne().GetComponent<MissileBullet>());
        Assert.NotNull(op.OPBomberBullet!.GetOne().GetComponent<BomberBullet>());

        op.PlayRockParticleAt(new Vector3(1, 0, 1), isGold: true);
        // Single fails unless the gold pool holds exactly one object, which shows that isGold
        // chose this pool. The reference is kept so the same puff can be checked after it ends.
        var puff = op.OPGoldParticle!.objectDict.Values.Single();
        Assert.True(puff.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        // Runs 0.1 s past the particle's time, after which the puff must have been switched off
        // without a log line.
        Host.RunSeconds(OPController.DigParticleSeconds + 0.1f);
        Assert.False(puff.ActiveSelf);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_rifle_round_from_the_pool_hits_a_soldier_template_and_goes_back_after_its_burst()
    {
        var target = Make(GamePrefabs.Soldier);
        target.Transform.Position = new Vector3(0, 0, 5);
        var unit = target.GetComponent<GroundUnit>()!;
        unit.SetFaction(Faction.Red);
        // Read before the shot, so the loss is measured against the template's own health and not
        // a fixed number.
        var full = unit._ActorData.RemainingHealth;
        var op = Make(GamePrefabs.OPController).GetComponent<OPController>()!;
        Host.Step();

        var round = op.OPRifleBullet!.GetOne().GetComponent<RifleBullet>()!;
        // The round starts 5 in front of the soldier at height 1 and aims far beyond it, at z =
        // 100, so it can only end its flight early by hitting something.
        round.Transform.Position = new Vector3(0, 1, 0);
        round.Faction = Faction.Blue;
        round.Attack = 7;
        round.MoveTo(new Vector3(0, 1, 100));
        // The wait is bounded, so a round that misses fails the assertion and does not run on
        // forever.
        Assert.True(Host.RunUntil(() => unit._ActorData.RemainingHealth < full, 100));
        Assert.Equal(full - 7, unit._ActorData.RemainingHealth);
        Assert.Equal(BulletState.Blasted, round.State);
        // Waits out the round's burst. It must then be inactive, and the health must still be down
        // by 7 only, so the burst has not struck a second time.
        Host.RunSeconds(round._DeathPeriod + 0.1f);
        Assert.False(round.SceneObject.ActiveSelf);
        Assert.Equal(full - 7, unit._ActorData.RemainingHealth);
    }
}

/// <summary>
/// Stays outside the shared collection because it only parses arguments and touches no templates or
/// host.
/// </summary>
public sealed class BattleShowcaseOptionsTests
{
    [Fact]
    public void The_showcase_takes_an_optional_scene_name_and_refuses_others()
    {
        // Assert.Equal relies on LaunchOptions comparing by value, so options not named here must
        // keep their defaults, the scene included.
        Assert.Equal(new Game.Desktop.LaunchOptions { Showcase = true }, Game.Desktop.LaunchOptions.Parse(["--showcase"]));
        // The word after --showcase is taken as the scene, and --frames after it must still be
        // read as an option of its own.
        Assert.Equal(new Game.Desktop.LaunchOptions { Showcase = true, ShowcaseScene = "battle", Frames = 5 },
            Game.Desktop.LaunchOptions.Parse(["--showcase", "battle", "--frames", "5"]));
        Assert.Equal("--showcase shows 'battle' or the renderer check, not 'town'.",
            Assert.Throws<ArgumentException>(() => Game.Desktop.LaunchOptions.Parse(["--showcase", "town"])).Message);
    }
}
