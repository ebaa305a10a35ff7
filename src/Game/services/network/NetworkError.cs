namespace Modules.Network;

public enum ErrorState
{
    Unknown = 0,
    Error = 1,
    Aborted = 2,
    ConnectionTimedOut = 3,
    TimedOut = 4,
}

/// <summary>
/// Why a request failed. <c>code</c> is the back-end's error code, or 0 when no HTTP answer came.
/// </summary>
public readonly record struct NetworkError(ErrorState state, int code, string message)
{
    public override string ToString() => $"Request state :{state}\n Return code:{code}\n message:{message}";
}

/// <summary>The JSON body of an error answer.</summary>
public class ErrorMessageEntity
{
    public int code;
    public string message = "";
}
