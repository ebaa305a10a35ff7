using System.Numerics;
using Engine;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>
/// The battle field's objects: mine blocks, pickups, the flag, the camera zoom area and scenery.
/// Blocks are 1 x 0.9 x 1 on the blocks layer, tagged "Blocks", so missions lay them out on a
/// one-metre grid; areas are box triggers on the trigger layer noticing the commander; scenery
/// stands on the ground and obstacle layers and is unit-sized: a mission's size scales it.
/// </summary>
public static class FieldTemplates
{
    /// <summary>
    /// Sets the slab count, the slab height and the block's starting _RemainingLayers together, so
    /// the three cannot drift apart. Raising it to 4 would make slabs 0.225 high, but nuggets keep
    /// their size and would crowd the thinner slabs.
    /// </summary>
    public const int BlockLayers = 3;
    /// <summary>
    /// Both the collider and the slabs are derived from this, so the visible block and its box
    /// change together.
    /// </summary>
    public static readonly Vector3 BlockSize = new(1f, 0.9f, 1f);

    /// <summary>
    /// The flag's area, centred on its pole: well past the stone base, because under the pitched
    /// camera a commander whose body covers the base still has its feet a metre or two short of it.
    /// </summary>
    public static readonly Vector3 FlagArea = new(4.4f, 3, 4.4f);


    /// <summary>
    /// The second cube tops the first: it spans 0.38 to 0.52 in height against the first one's
    /// upper face at 0.5, so a thin inset plate in slot 1 shows above the slot 0 body. Block
    /// squashes this unit mesh to the slab's real size.
    /// </summary>
    private static readonly Mesh Slab = Mesh.Compose("Block/Slab",
        Part(PrimitiveShape.Cube, Vector3.Zero, new Vector3(1, 1, 1), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.14f, 0.9f), 1));

    /// <summary>
    /// Two overlapping cubes turned different ways give a rough lump. Both use slot 0, so one
    /// material is enough.
    /// </summary>
    private static readonly Mesh Nugget = Mesh.Compose("Block/Nugget",
        Part(PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.34f, 0.26f, 0.3f), 0, new Vector3(15, 35, 10)),
        Part(PrimitiveShape.Cube, new Vector3(0.12f, 0.08f, 0.05f), new Vector3(0.2f, 0.18f, 0.2f), 0, new Vector3(-20, 10, 30)));

    /// <summary>
    /// Null until the first chest is built, then reused by the later ones. Changing the controller
    /// through one chest's animator would therefore change it for the others too.
    /// </summary>
    private static AnimatorController? chestClips;

    public static void Register(Func<string, Action<SceneObject>, Template> register)
    {
        register(GamePrefabs.GoldBlock, root => Block(root, gold: true));
        register(GamePrefabs.RockBlock, root => Block(root, gold: false));
        register(GamePrefabs.SceneGold, SceneGold);
        register(GamePrefabs.SceneBox, SceneBox);
        register(GamePrefabs.HPBox, root => UpgradeBox<HPBox>(root, Palette.White, Palette.Red, shield: false));
        register(GamePrefabs.ShieldBox, root => UpgradeBox<ShieldBox>(root, Palette.Shield, Palette.White, shield: true));
        register(GamePrefabs.Flag, Flag);
        register(GamePrefabs.CameraZoomingArea, root => Area(root, Vector3.One).AddComponent<CameraZoomingArea>()._TriggerLayer = GameLayers.CommanderMask);
        register(GamePrefabs.Ground, Ground);
        register(GamePrefabs.Wall, Wall);
        register(GamePrefabs.Rock, Rock);
        register(GamePrefabs.Tree, Tree);
        register(GamePrefabs.Water, Water);
    }

    /// <summary>Three stacked slabs, the top one smallest; a gold block's nuggets sit in every slab.</summary>
    private static void Block(SceneObject root, bool gold)
    {
        root.Layer = GameLayers.Blocks;
        root.Tag = MineBlock.BlocksTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = BlockSize;
        box.Center = new Vector3(0, BlockSize.Y / 2, 0);
        var layers = new Transform[BlockLayers];
        var nuggets = new List<Transform>();
        // With three layers in 0.9 m each slab gets 0.3, and the centres in the loop fall at 0.15,
        // 0.45 and 0.75. Slabs are drawn at 96% of that, 0.288, which leaves a thin seam between
        // them.
        var h = BlockSize.Y / BlockLayers;
        // Slot 0 covers the sides and slot 1 the top plate. The contrast is reversed between the
        // kinds: gold has its darker material on the sides, rock has it on top.
        Material face = gold ? Palette.GoldDarkMat : Palette.RockMat, top = gold ? Palette.GoldMat : Palette.RockDarkMat;
        for (var i = 0; i < BlockLayers; i++)
        {
            // Widths come out as 1, 0.92 and 0.84, going up. The collider stays a full metre wide
            // at every height.
            var width = BlockSize.X * (1 - 0.08f * i);
            // Each slab is turned 7 degrees more than the one below, at 0, 7 and 14 degrees. The
            // corners of the turned slabs reach about 0.51 from the centre, a centimetre past the
            // collider.
            var layer = layers[i] = Node(root.Transform, $"Layer{i}", new Vector3(0, h * (i + 0.5f), 0), new Vector3(0, i * 7, 0));
            Solid(layer, "Slab", Slab, Vector3.Zero, new Vector3(width, h * 0.96f, width), face, top);
            // Nuggets stud the two faces the camera sees and one side.
            foreach (var (at, turn) in new[] { (new Vector3(-0.3f, 0.05f, -0.5f), 0f), (new Vector3(0.5f, -0.1f, 0.2f), 90f), (new Vector3(0.25f, 0.1f, -0.5f), 40f) })
            {
                // Multiplying by the width keeps nuggets on the shrinking faces: on the top slab
                // -0.5 becomes -0.42, just half of 0.84. The middle layer's nuggets are 1.2 times
                // larger. They hang from the layer node rather than the slab, so the slab's
                // flattening does not distort them and they move with their layer.
                var nugget = Solid(layer, "Nugget", Nugget, at * width, Vector3.One * (1 + 0.2f * (i % 2)), Palette.GoldMat);
                nugget.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
                nuggets.Add(nugget.Transform);
            }
        }
        var block = root.AddComponent<MineBlock>();
        block._LayerTransform = layers;
        // Nine nuggets in layer order, three per slab from the bottom up, so nugget n belongs to
        // layer n / 3. They are built for rock blocks as well; in this method the gold flag
        // decides only the slab materials and _HasGold.
        block._Golds = [.. nuggets];
        block._RemainingLayers = BlockLayers;
        block._HasGold = gold;
    }

    /// <summary>A few gold bars in a heap; the heap is child 0 because the pickup spins it.</summary>
    private static void SceneGold(SceneObject root)
    {
        // The heap has to be made before Shadow is called, since the shadow is also a child of the
        // root and would otherwise take index 0.
        var heap = Node(root.Transform, "Heap", new Vector3(0, 0.2f, 0));
        Solid(heap, "Bars", PooledTemplates.BarHeap, Vector3.Zero, new Vector3(1.4f), Palette.GoldMat, Palette.GoldDarkMat);
        Shadow(root.Transform, 0.8f);
        Area(root, new Vector3(1.6f, 2, 1.6f)).AddComponent<SceneGold>()._TriggerLayer = GameLayers.CommanderMask;
    }

    /// <summary>A wooden chest with gold bands; "Open" throws the lid back.</summary>
    private static void SceneBox(SceneObject root)
    {
        var model = Node(root.Transform, "Model");
        Solid(model, "Chest", Mesh.Compose("Chest/Base",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.7f, 0.9f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.34f, 0.12f, 0.94f), 1),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.72f, 0.2f), new Vector3(1.0f, 0.06f, 0.4f), 1)),
            Vector3.Zero, Vector3.One, Palette.WoodMat, Palette.GoldMat);
        // The node is the hinge, placed on the chest's upper back edge (0.7 high, half of 0.9
        // deep). The lid's parts are shifted 0.45 forward again to lie over the chest, so turning
        // the node swings the lid about that edge instead of its middle.
        var lid = Node(model, "Lid", new Vector3(0, 0.7f, -0.45f));
        Solid(lid, "Mesh", Mesh.Compose("Chest/Lid",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.14f, 0.45f), new Vector3(1.32f, 0.28f, 0.92f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.14f, 0.9f), new Vector3(0.22f, 0.22f, 0.06f), 1)),
            Vector3.Zero, Vector3.One, Palette.WoodMat, Palette.GoldMat);
        var animator = model.SceneObject.AddComponent<Animator>();
        // The clips find the hinge by the name "Lid", so renaming that node means renaming it here
        // as well. Idle holds it shut with a single key; Open turns it by -110 degrees about X,
        // lifting the front edge up and behind the hinge, and OutBack carries it slightly past
        // that angle before it settles.
        animator.Controller = chestClips ??= new AnimatorController()
            .State(AnimStates.Idle, new AnimationClip(AnimStates.Idle, 1f).Rotation("Lid", (0, Vector3.Zero)))
            .State(AnimStates.Open, new AnimationClip(AnimStates.Open, 0.5f).Rotation("Lid", Ease.OutBack, (0, Vector3.Zero), (0.5f, new Vector3(-110, 0, 0))))
            .Default(AnimStates.Idle);
        Shadow(root.Transform, 1f);
        var chest = Area(root, new Vector3(1.8f, 2, 1.6f)).AddComponent<SceneBox>();
        chest._TriggerLayer = GameLayers.CommanderMask;
        chest._Animator = animator;
    }

    /// <summary>A crate with an emblem; the visuals rise and spin, then the lid tips open.</summary>
    private static void UpgradeBox<T>(SceneObject root, Color body, Color emblem, bool shield) where T : UpgradeBox, new()
    {
        // Crate and lid hang from this node, while the shadow and the trigger belong to the root,
        // so moving or spinning the visuals leaves both of those on the ground.
        var visuals = Node(root.Transform, "Visuals");
        var bodyMat = new Material($"Game/{typeof(T).Name}", body);
        var emblemMat = new Material($"Game/{typeof(T).Name}Emblem", emblem);
        // Slot 1 is the emblem, on the front and on the lid so it reads from above: a cross for
        // health, a shield-shaped plate for shield.
        MeshPart[] Sign(Vector3 at, Vector3 euler)
        {
            // Part offsets are written for an upright emblem and turned with it here. For the
            // lid's 90 degrees about X, the shield plate's offset of 0.06 up becomes 0.06 along Z;
            // without this the plate and its point would stack in height instead of lying side by
            // side. The cross needs no such step, as its bars share one centre.
            var turn = Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler));
            Vector3 On(Vector3 p) => at + Vector3.Transform(p, turn);
            return shield
                ? [Part(PrimitiveShape.Cube, On(new Vector3(0, 0.06f, 0)), new Vector3(0.42f, 0.3f, 0.04f), 1, euler),
                   Part(PrimitiveShape.Cube, On(new Vector3(0, -0.1f, 0)), new Vector3(0.26f, 0.26f, 0.04f), 1, euler + new Vector3(0, 0, 45))]
                : [Part(PrimitiveShape.Cube, at, new Vector3(0.5f, 0.16f, 0.04f), 1, euler),
                   Part(PrimitiveShape.Cube, at, new Vector3(0.16f, 0.5f, 0.04f), 1, euler)];
        }
        Solid(visuals, "Base", Mesh.Compose($"{typeof(T).Name}/Base",
                [Part(PrimitiveShape.Cube, new Vector3(0, 0.33f, 0), new Vector3(0.9f, 0.66f, 0.9f), 0), .. Sign(new Vector3(0, 0.33f, 0.46f), Vector3.Zero)]),
            Vector3.Zero, Vector3.One, bodyMat, emblemMat);
        // Another hinge, on the upper right edge of the 0.9 wide crate. The lid and its emblem are
        // moved back by -0.45 to sit centred when closed.
        var upper = Node(visuals, "Upper", new Vector3(0.45f, 0.66f, 0));
        Solid(upper, "Lid", Mesh.Compose($"{typeof(T).Name}/Lid",
                [Part(PrimitiveShape.Cube, new Vector3(-0.45f, 0.08f, 0), new Vector3(0.96f, 0.16f, 0.96f), 0), .. Sign(new Vector3(-0.45f, 0.17f, 0), new Vector3(90, 0, 0))]),
            Vector3.Zero, Vector3.One, bodyMat, emblemMat);
        Shadow(root.Transform, 0.7f);
        var box = Area(root, new Vector3(1.6f, 2, 1.6f)).AddComponent<T>();
        box._TriggerLayer = GameLayers.CommanderMask;
        box._Visuals = visuals;
        box._Upper = upper;
    }

    /// <summary>
    /// A pole on a stone base flying the enemy's red banner; the blue banner (hidden) replaces it
    /// once the flag is taken. The price label floats over it; confetti bursts on the taking.
    /// </summary>
    private static void Flag(SceneObject root)
    {
        var t = root.Transform;
        Solid(t, "Base", Mesh.Compose("Flag/Base",
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.6f, 0.3f, 1.6f), 0),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(1.1f, 0.14f, 1.1f), 0),
                Part(PrimitiveShape.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(0.14f, 3.8f, 0.14f), 1),
                Part(PrimitiveShape.Sphere, new Vector3(0, 4.15f, 0), new Vector3(0.3f), 2)),
            Vector3.Zero, Vector3.One, Palette.RockMat, Palette.WhiteMat, Palette.GoldMat);
        var enemy = Banner(t, "FlagSoviet", Palette.Body[Faction.Red], Palette.Trim[Faction.Red]);
        var own = Banner(t, "FlagStates", Palette.Body[Faction.Blue], Palette.Trim[Faction.Blue]);
        own.SceneObject.SetActive(false);
        var confetti = Burst(t, "Confetti", new Vector3(0, 4, 0), new ColorRange(Palette.Gold, Palette.Blue), 60,
            new FloatRange(3, 7), new FloatRange(0.12f, 0.22f), 2f, 0.6f, EmitterShape.Cone);
        confetti.ConeAngle = 50;
        Shadow(t, 1f);
        var label = Widgets.Tag(t, "Label", new Vector3(0, 5f, 0), "0");
        // The ring marks the area the commander stands in to pay, in the colour of the side holding it.
        var zone = new Vector2(FlagArea.X - 0.1f, FlagArea.Z - 0.1f);
        var enemyZone = GroundRing(t, "ZoneSoviet", "Flag/ZoneRed", zone, zone - new Vector2(0.4f), Palette.Body[Faction.Red], Palette.GrassDarkMat).SceneObject;
        var ownZone = GroundRing(t, "ZoneStates", "Flag/ZoneBlue", zone, zone - new Vector2(0.4f), Palette.Body[Faction.Blue], Palette.GrassDarkMat).SceneObject;
        ownZone.SetActive(false);
        var flag = Area(root, FlagArea).AddComponent<Flag>();
        flag._TriggerLayer = GameLayers.CommanderMask;
        flag._FlagSoviet = enemy;
        flag._FlagStates = own;
        flag._Confetti = confetti;
        flag._Text = label;
        flag._CollectGold = GameTemplates.FlyIn(t, new Vector3(0, 2, 0));
        flag._ZoneSoviet = enemyZone;
        flag._ZoneStates = ownZone;
    }

    /// <summary>
    /// Builds one banner whose node stands on the pole's axis at 3.45 m. The cloth runs from 0.05
    /// to 1.65 along X, so turning the node swings it round the pole. Both sides use the same shape
    /// and differ only in cloth and edge materials.
    /// </summary>
    private static Transform Banner(Transform parent, string name, Material cloth, Material edge)
    {
        var banner = Node(parent, name, new Vector3(0, 3.45f, 0));
        Solid(banner, "Cloth", Mesh.Compose("Flag/Banner",
                Part(PrimitiveShape.Cube, new Vector3(0.85f, 0, 0), new Vector3(1.6f, 1.0f, 0.06f), 0),
                Part(PrimitiveShape.Cube, new Vector3(0.85f, -0.42f, 0), new Vector3(1.6f, 0.16f, 0.08f), 1),
                Part(PrimitiveShape.Cube, new Vector3(0.85f, 0.02f, 0), new Vector3(0.4f, 0.4f, 0.1f), 2, new Vector3(0, 0, 45))),
            Vector3.Zero, Vector3.One, cloth, edge, Palette.WhiteMat);
        return banner;
    }

    private static void Ground(SceneObject root)
    {
        root.Layer = GameLayers.Ground;
        var box = root.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // The box hangs below the origin so that its top stays at height 0, level with the grass,
        // however the root is scaled: a Y scale of 2 makes it span -2 to 0.
        box.Center = new Vector3(0, -0.5f, 0);
        var grass = Solid(root.Transform, "Grass", Mesh.Plane, Vector3.Zero, Vector3.One, Palette.GrassMat);
        grass.CastShadows = false;
    }

    private static void Wall(SceneObject root)
    {
        // Bricks up to 1.4 plus a 0.2 cap make the natural height of 1.6. The cap juts 0.05 past
        // the bricks on each side, and so past the collider too.
        var model = Obstacle(root, new Vector3(4, 1.6f, 1));
        Solid(model, "Mesh", Mesh.Compose("Wall/Bricks",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.7f, 0), new Vector3(4, 1.4f, 1), 0),
                Part(PrimitiveShape.Cube, new Vector3(0, 1.5f, 0), new Vector3(4.1f, 0.2f, 1.1f), 1)),
            Vector3.Zero, Vector3.One, Palette.SandMat, Palette.RockDarkMat);
    }

    private static void Rock(SceneObject root)
    {
        // The large sphere reaches from -0.1 to 1.2, so its curved underside is sunk into the
        // ground and shows no gap.
        var model = Obstacle(root, new Vector3(1.8f, 1.4f, 1.8f));
        Solid(model, "Mesh", Mesh.Compose("Scenery/Rock",
                Part(PrimitiveShape.Sphere, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 1.3f, 1.6f), 0),
                Part(PrimitiveShape.Sphere, new Vector3(0.6f, 0.35f, -0.4f), new Vector3(0.9f, 0.7f, 0.9f), 1)),
            Vector3.Zero, Vector3.One, Palette.RockMat, Palette.RockDarkMat);
    }

    private static void Tree(SceneObject root)
    {
        // The footprint is 1.2 wide but the lower leaves are 2.2, so at natural size they overhang
        // the collider by 0.5 on each side.
        var model = Obstacle(root, new Vector3(1.2f, 3.5f, 1.2f));
        Solid(model, "Mesh", Mesh.Compose("Scenery/Tree",
                Part(PrimitiveShape.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.35f, 1.4f, 0.35f), 0),
                Part(PrimitiveShape.Cone, new Vector3(0, 1.9f, 0), new Vector3(2.2f, 1.8f, 2.2f), 1),
                Part(PrimitiveShape.Cone, new Vector3(0, 2.9f, 0), new Vector3(1.6f, 1.5f, 1.6f), 1)),
            Vector3.Zero, Vector3.One, Palette.WoodMat, Palette.LeafMat);
    }

    /// <summary>A pool with a sandy rim; nobody walks into it.</summary>
    private static void Water(SceneObject root)
    {
        // The blocking box is 0.6 high at natural size although the water's surface lies at only
        // 0.09. The surface is 0.03 above the sand, which therefore shows just as a 0.15 rim
        // around it.
        var model = Obstacle(root, new Vector3(4, 0.6f, 4));
        var water = Solid(model, "Mesh", Mesh.Compose("Scenery/Water",
                Part(PrimitiveShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(4.3f, 0.08f, 4.3f), 1),
                Part(PrimitiveShape.Cube, new Vector3(0, 0.05f, 0), new Vector3(4, 0.08f, 4), 0)),
            Vector3.Zero, Vector3.One, Palette.WaterMat, Palette.SandMat);
        water.CastShadows = false;
    }

    /// <summary>A unit box on the obstacle layer; returns the node that holds the model made at <paramref name="natural"/> size, shrunk to fit it.</summary>
    private static Transform Obstacle(SceneObject root, Vector3 natural)
    {
        root.Layer = GameLayers.Obstacle;
        var box = root.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.Center = new Vector3(0, 0.5f, 0);
        var model = Node(root.Transform, "Model");
        // Dividing by the natural size fits the model to the unit box: the wall gets (0.25, 0.625,
        // 1), and a root scale of (4, 1.6, 1) brings back its drawn proportions. No component of
        // the natural size may be zero.
        model.LocalScale = Vector3.One / natural;
        return model;
    }

    /// <summary>The box trigger of an area on the trigger layer, standing on the ground; returns the root to add the area's component to.</summary>
    private static SceneObject Area(SceneObject root, Vector3 size)
    {
        root.Layer = GameLayers.Triggers;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        return root;
    }

    /// <summary>
    /// The lift of 0.02 keeps the blob out of the grass plane at height 0, where the two would
    /// flicker through each other.
    /// </summary>
    private static void Shadow(Transform parent, float radius) =>
        Node(parent, "Shadow", new Vector3(0, 0.02f, 0)).SceneObject.AddComponent<BlobShadow>().Radius = radius;
}
