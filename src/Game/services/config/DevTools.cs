using Modules.Config;

namespace Runtime;

/// <summary>
/// Whether the developers' tools (the test panel that sets coins and missions) are on: in a build
/// whose settings mark it a test build, or when the game was started with --dev. A player's build
/// never shows them.
/// </summary>
public static class DevTools
{
    public const string Setting = "TestBuild";

    /// <summary>Set by the command line's --dev.</summary>
    public static bool Requested { get; set; }

    public static bool Enabled => Requested || BuildSettings.GetFlag(Setting);
}
