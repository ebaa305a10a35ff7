using System.Numerics;
using Engine;
using static Runtime.ModelKit;

namespace Runtime;

/// <summary>The animated joints of one soldier figure, and the slots its faction look replaces.</summary>
public sealed class FigureRig
{
    public required Transform Pose { get; init; }
    public required Transform Body { get; init; }
    public required Transform Back { get; init; }
    public required Transform RightHand { get; init; }
    public required List<LookSlot> Looks { get; init; }
}

/// <summary>
/// The chunky soldier every infantry model is made of: a big helmeted head, a torso in the side's
/// colour, swinging arms and legs, about 1.7 units tall. Joints are named so one set of clips
/// (<see cref="FigureClips"/>) animates any figure: "Pose" (the whole figure), "Pose/LegL",
/// "Pose/LegR", "Pose/Body", "Pose/Body/Head", "Pose/Body/ArmL", "Pose/Body/ArmR".
/// Faces +Z. Weapons are separate objects, so a unit can show one at a time.
/// </summary>
public static class Figure
{
    /// <summary>Height of the hips, where the body and the legs hinge.</summary>
    public const float HipHeight = 0.55f;

    // Slot 0 the side's colour, slot 1 skin or metal, slot 2 the side's trim.
    public static readonly Mesh Torso = Mesh.Compose("Figure/Torso",
        Part(PrimitiveShape.Capsule, new Vector3(0, 0.32f, 0), new Vector3(0.62f, 0.3f, 0.48f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.06f, 0), new Vector3(0.6f, 0.1f, 0.46f), 1));

    public static readonly Mesh Head = Mesh.Compose("Figure/Head",
        Part(PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.56f), 0),
        Part(PrimitiveShape.Sphere, new Vector3(0, 0.1f, -0.02f), new Vector3(0.64f, 0.44f, 0.64f), 1),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.03f, 0.22f), new Vector3(0.5f, 0.06f, 0.22f), 1),
        Part(PrimitiveShape.Sphere, new Vector3(-0.1f, -0.04f, 0.26f), new Vector3(0.08f), 2),
        Part(PrimitiveShape.Sphere, new Vector3(0.1f, -0.04f, 0.26f), new Vector3(0.08f), 2));

    public static readonly Mesh Arm = Mesh.Compose("Figure/Arm",
        Part(PrimitiveShape.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.18f, 0.2f, 0.18f), 0),
        Part(PrimitiveShape.Sphere, new Vector3(0, -0.42f, 0), new Vector3(0.16f), 1));

    public static readonly Mesh Leg = Mesh.Compose("Figure/Leg",
        Part(PrimitiveShape.Cube, new Vector3(0, -0.24f, 0), new Vector3(0.22f, 0.48f, 0.26f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, -0.5f, 0.04f), new Vector3(0.24f, 0.1f, 0.34f), 1));

    /// <summary>Builds a figure of side <paramref name="faction"/> under <paramref name="parent"/>.</summary>
    public static FigureRig Build(Transform parent, int faction)
    {
        var side = Palette.Side(faction);
        var looks = new List<LookSlot>();
        MeshRenderer Look(MeshRenderer r, int slot, Material[] triple)
        {
            looks.Add(new LookSlot(r, slot, triple));
            return r;
        }

        var pose = Node(parent, "Pose");
        foreach (var (name, x) in new[] { ("LegL", -0.15f), ("LegR", 0.15f) })
        {
            var leg = Node(pose, name, new Vector3(x, HipHeight, 0));
            Look(Solid(leg, "Mesh", Leg, Vector3.Zero, Vector3.One, Palette.Trim[side], Palette.MetalMat), 0, Palette.Trim);
        }
        var body = Node(pose, "Body", new Vector3(0, HipHeight, 0));
        Look(Solid(body, "Torso", Torso, Vector3.Zero, Vector3.One, Palette.Body[side], Palette.MetalMat), 0, Palette.Body);
        var head = Node(body, "Head", new Vector3(0, 0.86f, 0));
        // The helmet is what the camera sees most of: it wears the side's full colour.
        Look(Solid(head, "Mesh", Head, Vector3.Zero, Vector3.One, Palette.SkinMat, Palette.Body[side], Palette.InkMat), 1, Palette.Body);
        Transform hand = body;
        foreach (var (name, x) in new[] { ("ArmL", -0.4f), ("ArmR", 0.4f) })
        {
            var arm = Node(body, name, new Vector3(x, 0.52f, 0));
            Look(Solid(arm, "Mesh", Arm, Vector3.Zero, Vector3.One, Palette.Body[side], Palette.SkinMat), 0, Palette.Body);
            hand = Node(arm, "Hand", new Vector3(0, -0.42f, 0));
        }
        var back = Node(body, "Back", new Vector3(0, 0.36f, -0.26f));
        return new FigureRig { Pose = pose, Body = body, Back = back, RightHand = hand, Looks = looks };
    }
}

/// <summary>The weapons figures carry: rifles in three holds and the commander's shovel.</summary>
public static class Weapons
{
    /// <summary>Where a rifle's muzzle is, in the rifle's own space (it points along +Z).</summary>
    public static readonly Vector3 RifleMuzzle = new(0, 0.02f, 0.84f);

    // Slot 0 metal, slot 1 wood.
    public static readonly Mesh Rifle = Mesh.Compose("Weapon/Rifle",
        Part(PrimitiveShape.Cube, new Vector3(0, 0, 0.1f), new Vector3(0.1f, 0.15f, 0.6f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, 0.02f, 0.58f), new Vector3(0.07f, 0.07f, 0.52f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, -0.12f, 0.15f), new Vector3(0.08f, 0.14f, 0.1f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, -0.03f, -0.3f), new Vector3(0.11f, 0.17f, 0.26f), 1));

    // Slot 0 wood, slot 1 steel; hangs from the hand along -Y.
    public static readonly Mesh Shovel = Mesh.Compose("Weapon/Shovel",
        Part(PrimitiveShape.Cylinder, new Vector3(0, -0.3f, 0), new Vector3(0.07f, 0.85f, 0.07f), 0),
        Part(PrimitiveShape.Cube, new Vector3(0, -0.84f, 0.03f), new Vector3(0.34f, 0.36f, 0.06f), 1));

    public static readonly Material Steel = Palette.Solid("Steel", 0xC9D1D9);

    /// <summary>The holds of a rifle on the body: slung on the back, carried across the chest, raised to fire.</summary>
    public enum Hold { Slung, Carried, Raised }

    /// <summary>
    /// A rifle in <paramref name="hold"/> under <paramref name="body"/> (a figure's body joint, or a
    /// node placed like one), and its muzzle anchor.
    /// </summary>
    public static (SceneObject Rifle, Transform Muzzle) MountRifle(Transform body, Hold hold, string name)
    {
        var (at, euler) = hold switch
        {
            Hold.Slung => (new Vector3(0.05f, 0.42f, -0.34f), new Vector3(-110, 0, 30)),
            Hold.Carried => (new Vector3(0.1f, 0.36f, 0.32f), new Vector3(-35, -20, 0)),
            _ => (new Vector3(0.16f, 0.5f, 0.3f), Vector3.Zero),
        };
        var rifle = Node(body, name, at, euler);
        Solid(rifle, "Mesh", Rifle, Vector3.Zero, Vector3.One, Palette.MetalMat, Palette.WoodMat);
        var muzzle = Node(rifle, "Muzzle", RifleMuzzle);
        return (rifle.SceneObject, muzzle);
    }

    /// <summary>The shovel in a hand, and an anchor at its blade.</summary>
    public static (SceneObject Shovel, Transform Blade) MountShovel(Transform hand)
    {
        var shovel = Node(hand, "Shovel");
        Solid(shovel, "Mesh", Shovel, Vector3.Zero, Vector3.One, Palette.WoodMat, Steel);
        return (shovel.SceneObject, Node(shovel, "Blade", new Vector3(0, -0.9f, 0)));
    }
}
