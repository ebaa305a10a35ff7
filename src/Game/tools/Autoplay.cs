using Engine;
using Messages;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The scripted driver across missions (<c>--autoplay</c>): a fresh <see cref="MissionDriver"/>
/// takes the stick at every mission start, so nothing the last field left in it (the blocks and
/// flags it took, its grid) steers the next one. It drives through the input's script.
/// </summary>
public sealed class Autoplay : IDisposable
{
    public Autoplay(ScriptedInput input, DriverPolicy policy)
    {
        Input = input;
        Driver = new MissionDriver(input, policy);
        Singleton<MessageBus>.Instance.Subscribe<MissionStart>(this, (_, _) => Driver = new MissionDriver(input, policy));
        input.Script = _ => Driver.Tick(Time.DeltaTime);
    }

    /// <summary>The input the drivers push.</summary>
    public ScriptedInput Input { get; }

    /// <summary>The driver of the mission in play.</summary>
    public MissionDriver Driver { get; private set; }

    public void Dispose()
    {
        Singleton<MessageBus>.Instance.Unsubscribe<MissionStart>(this);
        Input.Script = null;
    }
}
