namespace Modules.Config;

/// <summary>A settings resource the game cannot run without is not there.</summary>
public sealed class MissingConfigException : Exception
{
    public MissingConfigException(string path)
        : base($"The settings resource \"{path}\" is missing.") => Path = path;

    public string Path { get; }
}
