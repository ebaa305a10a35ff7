/*
 * Checks how a mine block turns damage into health, visible layers, look and dig particles.
 * NewBlock assembles a block with its layers, nugget, puzzle object and material switcher; the
 * tests then hit it with Attack or set its properties and compare the layer objects through Shown.
 * Layer changes from a hit settle over time, so the tests run the host after Attack before reading
 * the final state, while property changes are read back immediately.
 */
using System.Numerics;
using Engine;
using Modules.Rendering;
using Runtime;

namespace Game.Tests.Battle.Mining;

[Collection(GlobalState.Name)]
public class MineBlockTests : HostedTest
{
    private static readonly Template Rock = Templates.Register("Prefabs/Game/Tests/Mining/RockParticle", root => root.AddComponent<RockParticle>());
    private static readonly Template Gold = Templates.Register("Prefabs/Game/Tests/Mining/GoldParticle", root => root.AddComponent<GoldParticle>());

    /// <summary>
    /// Shared instances, because the tests compare the renderer's material by reference with
    /// Assert.Same.
    /// </summary>
    private static readonly Material RockLook = new("Rock", new Color(0.5f, 0.5f, 0.5f, 1)), GoldLook = new("Gold", new Color(1, 0.8f, 0, 1));

    /// <summary>
    /// The defaults give 3 layers for 12 health, so each layer stands for 4 points. Layer j sits at
    /// height j, which makes the last index the top layer and the first one to go.
    /// </summary>
    private static MineBlock NewBlock(int layers = 3, bool gold = false, bool puzzle = false, int health = 12)
    {
        var obj = new SceneObject("Block");
        obj.SetActive(false); // fields in place before Awake, as a scene sets them
        var block = obj.AddComponent<MineBlock>();
        block._LayerTransform = new Transform[layers];
        for (int j = 0; j < layers; j++)
        {
            block._LayerTransform[j] = new SceneObject($"Layer{j}", obj.Transform).Transform;
            block._LayerTransform[j].LocalPosition = new Vector3(0, j, 0);
        }
        block._Golds = [new SceneObject("Nugget", obj.Transform).Transform];
        block._PuzzleBlock = new SceneObject("Puzzle", obj.Transform);
        block._RemainingLayers = layers;
        block._HasGold = gold;
        block._IsPuzzleBlock = puzzle;
        var look = obj.AddComponent<MeshRenderer>();
        look.SharedMaterials = [RockLook];
        // Position in this list is the switch index: 0 is rock, 1 is gold. The switcher below ties
        // the renderer to group 0.
        block._MaterialList = [new MaterialGroup([RockLook, GoldLook])];
        block._SwitcherGroups = [new MaterialSwitcherGroup(look, 0)];
        // Both values are set together so the block starts undamaged; the layer count is worked
        // out from their ratio.
        block.MaxHealth = block.RemainingHealth = health;
        obj.SetActive(true);
        return block;
    }

    private static bool[] Shown(MineBlock block) => [.. block._LayerTransform.Select(t => t.SceneObject.ActiveSelf)];

    /// <summary>
    /// The expected count is health left × layers / max health, rounded up. For 12 health and 3
    /// layers, 7 left gives 1.75, so 2 layers; 4 left gives exactly 1. For 10 health and 4 layers,
    /// 7 left gives 2.8, so 3.
    /// </summary>
    [Theory]
    // max health, layers, hits, health left, layers shown after each hit have settled
    [InlineData(12, 3, new[] { 5 }, 7, new[] { true, true, false })]
    [InlineData(12, 3, new[] { 5, 5 }, 2, new[] { true, false, false })]
    [InlineData(12, 3, new[] { 5, 5, 5 }, 0, new[] { false, false, false })]
    [InlineData(12, 3, new[] { 0 }, 12, new[] { true, true, true })]   // no damage, no change
    [InlineData(12, 3, new[] { 1 }, 11, new[] { true, true, true })]   // a scratch keeps the layer
    [InlineData(12, 3, new[] { 8 }, 4, new[] { true, false, false })]  // exactly a third: one layer, not two
    [InlineData(12, 3, new[] { 11 }, 1, new[] { true, false, false })] // the last point keeps a layer
    [InlineData(12, 3, new[] { 100 }, 0, new[] { false, false, false })]
    [InlineData(10, 4, new[] { 3 }, 7, new[] { true, true, true, false })]
    [InlineData(10, 4, new[] { 6 }, 4, new[] { true, true, false, false })]
    public void LayersShownFollowTheHealthLeft(int health, int layers, int[] hits, int healthLeft, bool[] shown)
    {
        // Runs each case on a fresh block with and without the shake, since both paths must settle
        // on the same layers.
        foreach (bool shake in new[] { false, true })
        {
            var block = NewBlock(layers, health: health);
            foreach (int hit in hits)
            {
                block.Attack(hit, shake, 0.3f);
                // Lets the hit settle before the next one; overlapping hits are tested separately.
                Host.RunSeconds(0.5f);
            }

            Assert.Equal(healthLeft, block.RemainingHealth);
            Assert.Equal(shown.Count(s => s), block.RemainingLayers);
            Assert.Equal(shown, Shown(block));
        }
    }

    [Fact]
    public void ALostLayerShakesUpAndDownThenGoesAndNothingStaysMoved()
    {
        var block = NewBlock();
        var rest = block._LayerTransform.Select(t => t.LocalPosition).ToArray();

        block.Attack(5, true, 0.3f);
        Assert.Equal(3, block.RemainingLayers); // still shown while it shakes
        var lost = block._LayerTransform[2];
        // Without this flag the loop would also pass for a layer that never moves, as an offset of
        // zero satisfies both checks inside it.
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            // Offsets are only judged while the layer is visible; once it is hidden the shake is
            // over.
            if (!lost.SceneObject.ActiveSelf) break;
            var off = lost.LocalPosition - rest[2];
            Assert.Equal(0, off.X);
            Assert.Equal(0, off.Z);
            moved |= off.Y != 0;
        }
        Assert.True(moved);
        Host.RunSeconds(0.5f);

        Assert.Equal(2, block.RemainingLayers);
        Assert.False(lost.SceneObject.ActiveSelf);
        // Covers all layers, the lost one included, so a layer shown again later would not appear
        // out of place.
        Assert.Equal(rest, block._LayerTransform.Select(t => t.LocalPosition));
    }

    /// <summary>
    /// Health goes 12, 7, 6, 2, which calls for 2, 2 and then 1 layer. The hits are 3 frames apart,
    /// about 0.05 s, so each lands before the previous shake has finished.
    /// </summary>
    [Fact]
    public void HitsFasterThanTheShakeLeaveEveryLayerAtRest()
    {
        var block = NewBlock(layers: 3, health: 12);
        var rest = block._LayerTransform.Select(t => t.LocalPosition).ToArray();

        block.Attack(5, true, 0.3f);
        Host.Step(3);
        block.Attack(1, true, 0.3f); // same layer count as the shake in flight aims for
        Host.Step(3);
        block.Attack(4, true, 0.3f);
        Host.RunSeconds(0.5f);

        Assert.Equal(2, block.RemainingHealth);
        Assert.Equal([true, false, false], Shown(block));
        // A shake that took its rest position from a layer already in motion would leave an offset
        // behind here.
        Assert.Equal(rest, block._LayerTransform.Select(t => t.LocalPosition));
    }

    /// <summary>
    /// Attack returns whether the block is dug out, so it keeps returning true afterwards, even for
    /// 0 damage. The DugOut event is raised only on the hit that empties the block.
    /// </summary>
    [Fact]
    public void TheBlockIsDugOutOnceAndLaterHitsChangeNothing()
    {
        var block = NewBlock(gold: true);
        var reports = new List<MineBlock>();
        block.DugOut += reports.Add;

        Assert.False(block.Attack(0, true, 0.3f));
        Assert.False(block.Attack(11, true, 0.3f));
        Assert.Empty(reports);
        // 1 point is left after the hit of 11, so 5 overshoots and health must stop at 0 instead
        // of going to -4.
        Assert.True(block.Attack(5, true, 0.3f));
        Host.RunSeconds(0.5f);
        Assert.True(block.Attack(5, true, 0.3f));
        Assert.True(block.Attack(0, false, 0.3f));

        Assert.Equal([block], reports);
        Assert.True(block.IsDugOut);
        Assert.Equal(0, block.RemainingHealth);
        Assert.Equal(0, block.RemainingLayers);
        // Negative damage is rejected even on a block already dug out, and must not give health
        // back.
        Assert.Throws<ArgumentOutOfRangeException>(() => block.Attack(-1, false, 0.3f));
        Assert.Equal(0, block.RemainingHealth);
    }

    [Fact]
    public void APuzzleBlockShowsItsPuzzleLookAndNoLayers()
    {
        var block = NewBlock(puzzle: true);
        Assert.True(block._PuzzleBlock!.ActiveSelf);
        Assert.Equal([false, false, false], Shown(block));
        // Setting the count on a puzzle block must not reveal the layers; they appear only once
        // IsPuzzleBlock is cleared.
        block.RemainingLayers = 3;
        Assert.Equal([false, false, false], Shown(block));

        block.IsPuzzleBlock = false;
        Assert.False(block._PuzzleBlock.ActiveSelf);
        Assert.Equal([true, true, true], Shown(block));

        block.RemainingLayers = 9; // held to the layers there are
        Assert.Equal(3, block.RemainingLayers);
        block.RemainingLayers = -2;
        Assert.Equal(0, block.RemainingLayers);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AGoldBlockShowsItsNuggetsAndDigsUpGoldDust(bool gold, int switchIndex)
    {
        var block = NewBlock(gold: gold);
        Assert.Equal(switchIndex, block.SwitchIndex);
        Assert.Same(gold ? GoldLook : RockLook, block.GetComponent<MeshRenderer>()!.GetMaterial(0));
        Assert.Equal(gold, block._Golds[0].SceneObject.ActiveSelf);

        var obj = new SceneObject("OPController");
        var controller = obj.AddComponent<OPController>();
        controller._OPRockParticle = obj.AddComponent<OPRockParticle>();
        controller._OPRockParticle._Template = Rock;
        controller._OPGoldParticle = obj.AddComponent<OPGoldParticle>();
        controller._OPGoldParticle._Template = Gold;

        // The position passed in has height 0 and the particle is expected at height 2, with x and
        // z unchanged.
        block.PlayDigParticle(controller, new Vector3(1, 0, 2));

        // Picks the pool that should hold the particle and the one that must stay empty, so one
        // set of assertions serves both cases.
        var (played, other) = gold
            ? (controller._OPGoldParticle.objectDict, controller._OPRockParticle.objectDict)
            : (controller._OPRockParticle.objectDict, controller._OPGoldParticle.objectDict);
        Assert.Empty(other);
        Assert.Equal(new Vector3(1, 2, 2), Assert.Single(played.Values).Transform.Position);

        // Flips the property on a live block: index, material and nuggets must follow from the
        // setter, with no reactivation or frame in between.
        block.HasGold = !gold;
        Assert.Equal(1 - switchIndex, block.SwitchIndex);
        Assert.Same(gold ? RockLook : GoldLook, block.GetComponent<MeshRenderer>()!.GetMaterial(0));
        Assert.Equal(!gold, block._Golds[0].SceneObject.ActiveSelf);
    }
}
