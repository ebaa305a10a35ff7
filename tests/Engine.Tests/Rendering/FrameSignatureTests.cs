/*
 * Checks when a rendered frame counts as changed. The constructor builds a small UI, a lit-up
 * camera view of a crate and a second camera that draws into a texture, and then steps one frame.
 * Each signature test takes a fingerprint with Compute, alters the scene and compares a second
 * fingerprint, so visible changes must move it and invisible ones must not. The last test needs
 * none of that scene: it feeds times and fingerprints to a RedrawDecision and reads back which
 * frames it would draw.
 */
using System.Numerics;
using Engine;

[Collection(EngineState.Name)]
public class FrameSignatureTests : EngineTest
{
    private readonly FrameSignature signature = new();
    private readonly Text label;
    private readonly Image panel;
    private readonly Image offScreen;
    private readonly CanvasGroup group;
    private readonly Camera camera;
    private readonly MeshRenderer crate;
    private readonly MeshRenderer previewModel;
    private readonly Camera previewCamera;

    public FrameSignatureTests()
    {
        var canvas = Ui.Canvas();
        group = canvas.SceneObject.AddComponent<CanvasGroup>();
        panel = Ui.Image(canvas.Transform, "Panel", new Vector2(20, 20), new Vector2(200, 100));
        label = Ui.Element(panel.Transform, "Label", new Vector2(10, 10), new Vector2(180, 40)).SceneObject.AddComponent<Text>();
        label.Value = "Level 3";
        // A page parked beside the screen, as the menu keeps its other tabs.
        offScreen = Ui.Image(canvas.Transform, "Next page", new Vector2(Screen.Width + 100, 20), new Vector2(200, 100));

        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0, 5, -8);
        eye.Transform.LookAt(Vector3.Zero);
        camera = eye.AddComponent<Camera>();
        // Clears bit 5, so this camera skips the model on layer 5. The model can then reach the
        // screen only through the preview camera's texture, which the hidden-change test relies
        // on.
        camera.CullingMask = ~(1 << 5);
        crate = new SceneObject("Crate").AddComponent<MeshRenderer>();
        crate.Mesh = Mesh.Cube;
        crate.SharedMaterial = new Material("Crate", new Color(0.6f, 0.4f, 0.2f, 1));

        // A model on its own layer that a camera draws into a texture, shown by no raw image yet.
        previewModel = new SceneObject("Model") { Layer = 5 }.AddComponent<MeshRenderer>();
        previewModel.Mesh = Mesh.Cube;
        previewModel.SharedMaterial = new Material("Model", new Color(0.2f, 0.4f, 1, 1));
        previewCamera = new SceneObject("Preview camera") { Layer = 5 }.AddComponent<Camera>();
        previewCamera.CullingMask = 1 << 5;
        previewCamera.TargetTexture = new RenderTexture("Preview", 64, 64);
        Host.Step();
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("fill")]
    [InlineData("group alpha")]
    [InlineData("hide")]
    [InlineData("camera")]
    [InlineData("material")]
    [InlineData("renderer moves")]
    [InlineData("off screen comes in")]
    public void AStillFrameKeepsItsFingerprintAndAVisibleChangeMovesIt(string change)
    {
        // The frame stepped with nothing changed guards against a fingerprint that moves with time
        // alone; without it the final inequality would prove nothing about the change.
        var still = signature.Compute();
        Host.Step();
        Assert.Equal(still, signature.Compute());

        // No frame is stepped after the change, so Compute has to read the current state of the
        // scene, not what the last frame recorded.
        switch (change)
        {
            case "text": label.Value = "Level 4"; break;
            case "colour": panel.Color = new Color(1, 0, 0, 1); break;
            case "move": ((RectTransform)panel.Transform).AnchoredPosition += new Vector2(0, 1); break;
            case "fill": panel.Type = ImageType.Filled; panel.FillAmount = 0.5f; break;
            case "group alpha": group.Alpha = 0.5f; break;
            case "hide": label.Enabled = false; break;
            case "camera": camera.Transform.Position += new Vector3(0.1f, 0, 0); break;
            case "material": crate.SharedMaterial!.Color = new Color(1, 1, 1, 1); break;
            case "renderer moves": crate.Transform.Position = new Vector3(0, 0.5f, 0); break;
            // Moves x from 100 past the right edge to 150 before it, which brings part of the
            // 200-wide image into view.
            case "off screen comes in": ((RectTransform)offScreen.Transform).AnchoredPosition = new Vector2(Screen.Width - 150, 20); break;
        }
        Assert.NotEqual(still, signature.Compute());
    }

    [Fact]
    public void WhatDoesNotShowLeavesItAloneUntilItShows()
    {
        var still = signature.Compute();
        panel.Color = panel.Color with { A = 0 };
        var hidden = signature.Compute();
        // The panel's turning see-through shows; what it does while see-through does not, nor
        // what happens off the screen or in a texture nobody shows.
        Assert.NotEqual(still, hidden);
        // Alpha stays 0 while the colour turns blue, so the fingerprint must ignore the colour of
        // a fully transparent image.
        panel.Color = new Color(0, 0, 1, 0);
        ((RectTransform)offScreen.Transform).AnchoredPosition += new Vector2(50, 0);
        offScreen.Color = new Color(0, 1, 0, 1);
        previewModel.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        Assert.Equal(hidden, signature.Compute());

        // Once a raw image shows the texture, the model's turns show too.
        var raw = Ui.Element(panel.Transform.Parent!, "Preview", new Vector2(300, 20), new Vector2(64, 64)).SceneObject.AddComponent<RawImage>();
        raw.Texture = previewCamera.TargetTexture;
        // Taken anew because showing the raw image may itself move the fingerprint; from here the
        // model's rotation is the only difference.
        var shown = signature.Compute();
        previewModel.Transform.Rotation = Quaternion.Identity;
        Assert.NotEqual(shown, signature.Compute());
    }

    [Fact]
    public void LiveParticlesChangeItEveryFrame()
    {
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.BurstCount = 3;
        // Five seconds outlasts the two steps, so the burst is still alive at both fingerprints.
        sparks.StartLifetime = 5;
        sparks.Play();
        Host.Step();
        var first = signature.Compute();
        Host.Step();
        Assert.NotEqual(first, signature.Compute());
    }

    /// <summary>
    /// In the second row nothing changes, yet 0.5 draws because half a second has passed since the
    /// draw at 0, while 0.49 does not. In the third row the request at 0.2 draws an unchanged frame
    /// and is then used up, so 0.3 is skipped. In the fourth row the return to 'a' at 0.2 draws,
    /// since it differs from the 'b' drawn before it.
    /// </summary>
    [Theory]
    // Frame times in seconds and fingerprints; '!' asks for a redraw before that frame.
    [InlineData("0:a 0.1:a 0.2:a 0.3:b 0.4:b", "D..D.")]
    [InlineData("0:a 0.2:a 0.49:a 0.5:a 0.7:a 1.0:a", "D..D.D")]
    [InlineData("0:a 0.1:a !0.2:a 0.3:a", "D.D.")]
    [InlineData("0:a 0.1:b 0.2:a 0.3:a", "DDD.")]
    public void TheDecisionDrawsChangesAskedForFramesAndALowRateRefresh(string frames, string drawn)
    {
        var decision = new RedrawDecision();
        var result = "";
        foreach (var frame in frames.Split(' '))
        {
            var asked = frame.StartsWith('!');
            var parts = frame.TrimStart('!').Split(':');
            if (asked) decision.Invalidate();
            // The letter's character code serves as the fingerprint. The invariant culture keeps
            // "0.1" readable on machines whose decimal sign is a comma.
            result += decision.ShouldDraw(parts[1][0], double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)) ? "D" : ".";
        }
        Assert.Equal(drawn, result);
    }
}
