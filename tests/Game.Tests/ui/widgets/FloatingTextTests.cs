/*
 * Pop-up labels are checked through the emitter's own state and its child Text components.
 * NewEmitter builds an emitter from a template, PopUp launches a label, and Host.Step moves the
 * clock one frame at a time, so positions and alpha can be compared with exact frame counts. The
 * cases cover a label's flight and reuse, the cap on labels in flight, and an emitter that has no
 * template.
 */
using System.Numerics;
using Engine;
using Runtime;

namespace Game.Tests.UI.Widgets;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the template
/// registry and the log capture are static.
/// </summary>
[Collection(GlobalState.Name)]
public class FloatingTextTests : HostedTest
{
    private static readonly Template Label = Templates.Register<RectTransform>("Prefabs/WindowItems/Tests/Widgets/DamageLabel", root => root.AddComponent<Text>());

    private static FloatingText NewEmitter(Template? template)
    {
        var obj = SceneObject.Create<RectTransform>("FloatingDamage");
        // Inactive until _Template is set, so the emitter's activation code already sees the
        // template, or its absence.
        obj.SetActive(false);
        var emitter = obj.AddComponent<FloatingText>();
        emitter._Template = template;
        obj.SetActive(true);
        return emitter;
    }

    [Fact]
    public void ALabelRisesOneUnitAndFadesToHalfOverItsLifeThenIsReused()
    {
        var emitter = NewEmitter(Label);
        emitter.PopUp("-25", new Vector3(10, 20, 0), isLocal: true);
        var label = emitter.GetComponentInChildren<Text>()!;
        Assert.Equal("-25", label.Value);

        Host.Step(44); // 44 of the 45 frames of its one second
        // After 44 of 45 frames the rise is 44/45, giving 20.978, and the alpha is 1 - 0.5 *
        // 44/45, giving 0.511.
        Assert.InRange(label.Transform.LocalPosition.Y, 20.95f, 21f);
        Assert.InRange(label.Color.A, 0.5f, 0.52f);
        Host.Step();
        Assert.False(label.SceneObject.ActiveSelf);

        emitter.PopUp("-7", Vector3.Zero, isLocal: true);
        // GetComponentInChildren finds the same Text again, and its alpha is back at 1, so reuse
        // has to undo the fade.
        Assert.Same(label, emitter.GetComponentInChildren<Text>());
        Assert.Equal(("-7", 1f), (label.Value, label.Color.A));
    }

    [Fact]
    public void TheEleventhLabelWhileTenFlyIsDropped()
    {
        var emitter = NewEmitter(Label);
        for (var i = 0; i < 11; i++) emitter.PopUp($"-{i}", Vector3.Zero, isLocal: true);
        Assert.Equal(10, emitter.Flying);
        var labels = new List<Text>();
        emitter.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        // Inactive children are counted too, so an eleventh label that was created but left hidden
        // would also fail here.
        Assert.Equal(10, labels.Count);
        Assert.DoesNotContain(labels, l => l.Value == "-10");
    }

    [Fact]
    public void AnEmitterWithoutATemplateWarnsOnceAndIgnoresEveryPopUp()
    {
        using var log = Log.Capture();
        var emitter = NewEmitter(null);
        emitter.PopUp("-1", Vector3.Zero, isLocal: true);
        emitter.PopUp("-2", Vector3.Zero, isLocal: true);
        Host.Step();
        Assert.Equal("FloatingText: Template component is not allowed to be null!", Assert.Single(log.Lines).Text);
        Assert.Equal(0, emitter.Flying);
    }
}
