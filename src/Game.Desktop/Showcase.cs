using System.Numerics;
using Engine;
using static Runtime.ScreenKit;
using Runtime;

namespace Game.Desktop;

/// <summary>
/// The renderer check: a small field of lit primitives in the three faction colours (ours, the
/// enemy's, the neutral armies') under the sun, with a HUD and a dialog panel over it (title,
/// body text with colour tags, a filled gold bar, a primary button, a round action button with
/// its countdown, and a clipped row of troop chips). Run with <c>--showcase</c>; with
/// <c>--screenshot</c> it is what a reviewer looks at.
/// </summary>
public static class Showcase
{
    private static readonly Color Blue = Palette.Blue, Red = Palette.Red, RedDark = Palette.RedDark;
    private static readonly Color Neutral = Palette.Neutral, NeutralDark = Palette.NeutralDark;
    private static readonly Color Gold = Palette.Gold, Grass = Palette.Grass, Rock = Palette.Rock;
    private static readonly Color Go = Palette.Go, Video = Hex(0xFF9A2E);
    private static readonly Color White = Palette.White, Ink = Palette.Ink;

    public static void Build()
    {
        BuildField();
        BuildUi();
    }

    private static void BuildField()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.ClearColor = Hex(0x9FD8F5);
        var target = new Vector3(0, 0, 1.5f);
        var pitch = 60f * MathF.PI / 180f;
        camera.Transform.Position = target - new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)) * 24f;
        camera.Transform.LookAt(target);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.LookAt(sun.Transform.Position + new Vector3(-0.4f, -1f, -0.3f));

        Solid("Ground", Mesh.Plane, new Vector3(0, 0, 2), new Vector3(14, 1, 18), Grass);
        // The troops and the tank are the battle's own templates, in each side's look.
        GameTemplates.RegisterAll();
        Squad("Ours", new Vector3(-1.6f, 0, 1.9f), Runtime.Faction.Blue);
        Squad("Enemy", new Vector3(1.8f, 0, 5.0f), Runtime.Faction.Red);
        Squad("Neutral", new Vector3(-1.8f, 0, 4.7f), Runtime.Faction.Neutral);

        // The set pieces: a gold block, rocks, a tank in blue, a flag pole on a red base.
        Solid("Gold block", Mesh.Cube, new Vector3(0.2f, 0.4f, 3.2f), new Vector3(0.8f), Gold);
        Solid("Rock", Mesh.Cube, new Vector3(2.2f, 0.35f, 3.4f), new Vector3(0.7f), Rock);
        Solid("Rock", Mesh.Sphere, new Vector3(-0.9f, 0.3f, 3.6f), new Vector3(0.8f, 0.6f, 0.8f), Rock);
        var tank = Templates.Instantiate(GameTemplates.Get(GamePrefabs.Tank));
        ModelKit.ShowSide(tank, Runtime.Faction.Blue);
        tank.Transform.Position = new Vector3(1.3f, 0, 1.9f);
        tank.Transform.LocalScale = new Vector3(0.55f);
        Solid("Flag base", Mesh.Cylinder, new Vector3(1.2f, 0.1f, 6.6f), new Vector3(0.9f, 0.2f, 0.9f), RedDark);
        Solid("Flag pole", Mesh.Cylinder, new Vector3(1.2f, 1.1f, 6.6f), new Vector3(0.08f, 2f, 0.08f), Ink);
        Solid("Flag", Mesh.Cube, new Vector3(1.55f, 1.8f, 6.6f), new Vector3(0.6f, 0.4f, 0.05f), Red);
        Solid("Neutral tower", Mesh.Cone, new Vector3(-2.4f, 0.6f, 6.6f), new Vector3(1f, 1.2f, 1f), NeutralDark);
    }

    private static void Squad(string name, Vector3 at, int side)
    {
        for (var i = 0; i < 3; i++)
        {
            var unit = Templates.Instantiate(GameTemplates.Get(GamePrefabs.Soldier));
            unit.Name = $"{name} {i}";
            ModelKit.ShowSide(unit, side);
            unit.Transform.Position = at + new Vector3((i - 1) * 0.9f, 0, (i % 2) * 0.6f);
            unit.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
            unit.Transform.LocalScale = new Vector3(0.8f);
        }
    }

    private static void Solid(string name, Mesh mesh, Vector3 at, Vector3 size, Color color)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material($"Showcase/{name}", color);
        renderer.Transform.Position = at;
        renderer.Transform.LocalScale = size;
    }

    private static void BuildUi()
    {
        var canvas = SceneObject.Create<RectTransform>("HUD").AddComponent<Canvas>().Transform;

        // Counters over the field: gold top left, flags top right, both outlined.
        var gold = Element(canvas, "Gold", new Vector2(0, 1), new Vector2(120, -48), new Vector2(200, 56));
        Picture(gold, "Icon", new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(48, 48), UiSprites.Disc, Gold);
        Label(gold, "Count", new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(140, 56), "1,250", 34, bold: true, TextAnchor.MiddleLeft, outlined: true);
        var flags = Element(canvas, "Flags", new Vector2(1, 1), new Vector2(-120, -48), new Vector2(200, 56));
        Label(flags, "Count", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(200, 56), "Flags 2/5", 32, bold: true, TextAnchor.MiddleRight, outlined: true);

        // A round action button on the right edge, cooling down, with its countdown under it.
        var action = Element(canvas, "Airstrike", new Vector2(1, 0.5f), new Vector2(-64, 60), new Vector2(96, 96));
        Picture(action, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), UiSprites.Disc, Video);
        var cooldown = Picture(action, "Cooldown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), UiSprites.Disc, Ink with { A = 0.55f });
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = FillOrigin.Top;
        cooldown.FillAmount = 0.4f;
        Label(action, "Countdown", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(120, 36), "3s", 26, bold: true, TextAnchor.MiddleCenter, outlined: true);

        // The dialog panel across the lower screen.
        var panel = Picture(canvas, "Panel", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(480, 420), UiSprites.Panel, White);
        panel.Type = ImageType.Sliced;
        var p = panel.Transform;
        Label(p, "Title", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(440, 60), "Take the Flags", 44, bold: true, TextAnchor.MiddleCenter, outlined: false);
        var body = Label(p, "Body", new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(420, 70),
            "Recruit the <color=#A7B0A0>grey</color> armies, beat the <color=#E2453C><b>red</b></color> ones and raise <color=#3D7BFF>blue</color> flags.",
            22, bold: false, TextAnchor.UpperCenter, outlined: false);
        body.Color = Hex(0xDDE6F5);

        // The gold bar: a dark pill with the gold fill over it, and its figure.
        var track = Picture(p, "Bar", new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(400, 32), UiSprites.Pill, Hex(0x141C2B));
        track.Type = ImageType.Sliced;
        var fill = Picture(track.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 32), UiSprites.Pill, Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        Label(track.Transform, "Figure", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 32), "<color=#24324A>650</color> / 1000", 22, bold: true, TextAnchor.MiddleCenter, outlined: false);

        // Troop chips in a clipped strip: the last one runs past the strip's edge and is cut there.
        var strip = Element(p, "Troops", new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(400, 64));
        strip.SceneObject.AddComponent<Mask>();
        Color[] sides = [Blue, Red, Neutral, Gold, Blue];
        for (var i = 0; i < sides.Length; i++)
        {
            var chip = Picture(strip, $"Chip {i}", new Vector2(0, 0.5f), new Vector2(40 + i * 92, 0), new Vector2(80, 56), UiSprites.Pill, sides[i]);
            chip.Type = ImageType.Sliced;
            // The gold chip is a locked troop: drawn in grey.
            if (i == 3) chip.Material = Material.GreyScaleUI;
            Label(chip.Transform, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 56), $"Lv{i + 1}", 24, bold: true, TextAnchor.MiddleCenter, outlined: true);
        }

        // The primary action.
        var button = Picture(p, "Start", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(300, 76), UiSprites.Pill, Go);
        button.Type = ImageType.Sliced;
        button.SceneObject.AddComponent<Button>();
        Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 76), "Start battle", 30, bold: true, TextAnchor.MiddleCenter, outlined: true);
    }

    /// <summary>An element of <paramref name="size"/> whose centre sits at <paramref name="offset"/> from the anchor point <paramref name="anchor"/> of its parent.</summary>
    private static Color Hex(uint rgb) => Palette.Hex(rgb);
}
