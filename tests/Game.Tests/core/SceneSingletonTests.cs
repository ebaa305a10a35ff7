/*
 * Checks how a scene singleton finds, makes, keeps and replaces its instance. Reading Instance
 * looks for a carrier in the scene and otherwise makes one, on an object named after the type. The
 * tests then load scenes or destroy objects and read Instance again, stepping the host in between
 * because those changes are carried out by a frame.
 */
using Engine;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Core;

[Collection(GlobalState.Name)]
public class SceneSingletonTests : HostedTest
{
    /// <summary>
    /// A bare singleton type for these tests, with no behaviour of its own to get in the way.
    /// </summary>
    private sealed class Radio : SceneSingleton<Radio> { }

    [Fact]
    public void TwoCarriersLogTheErrorAndTheFirstFoundIsUsed()
    {
        var first = new SceneObject("Music").AddComponent<SoundManager>();
        new SceneObject("Effects").AddComponent<SoundManager>();

        using var log = Log.Capture();
        Assert.Same(first, SoundManager.Instance);
        Assert.Equal(["More than one SceneSingleton occurred."], log.Errors);

        // Once held, the instance is answered without searching again.
        using var again = Log.Capture();
        Assert.Same(first, SoundManager.Instance);
        Assert.Empty(again.Lines);
    }

    [Fact]
    public void AFoundCarrierIsNotKeptAcrossLoadsByTheHolder()
    {
        SceneManager.Register("Next", _ => { });
        var found = new SceneObject("Tuner").AddComponent<Radio>();
        Assert.Same(found, Radio.Instance);

        // A found carrier stays in its ordinary scene, so it goes down with it and the next read
        // gives another instance.
        SceneManager.LoadScene("Next");
        Host.Step();

        Assert.True(found.IsDestroyed);
        Assert.NotSame(found, Radio.Instance);
    }

    [Fact]
    public void WithNoCarrierOneNamedAfterTheTypeIsMadeAndSurvivesTheNextLoad()
    {
        SceneManager.Register("Next", _ => { });
        var made = SoundManager.Instance;
        Assert.Equal("SoundManager", made.SceneObject.Name);

        SceneManager.LoadScene("Next");
        Host.Step();

        Assert.False(made.IsDestroyed);
        Assert.Same(made, SoundManager.Instance);
        // Unlike a found carrier, a made one is placed in the persistent scene.
        Assert.Same(SceneManager.PersistentScene, made.SceneObject.Scene);
    }

    [Fact]
    public void AnObjectNamedAfterTheTypeTakesTheComponent()
    {
        // The object exists but lacks the component: it is reused, not doubled, and moved to the
        // persistent scene.
        var named = new SceneObject("Radio");
        var made = Radio.Instance;
        Assert.Same(named, made.SceneObject);
        Assert.Same(SceneManager.PersistentScene, named.Scene);
    }

    [Fact]
    public void ADestroyedInstanceIsReplaced()
    {
        var first = Radio.Instance;
        SceneObject.Destroy(first.SceneObject);
        Host.Step();

        var second = Radio.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }
}
