using Messages;

namespace Runtime;

/// <summary>A fighting unit that stops and goes on with the battle's pause.</summary>
public interface IPausable
{
    bool IsPaused();

    void OnPaused(GamePause msg, string sender);

    void OnResumed(GameResume msg, string sender);
}
