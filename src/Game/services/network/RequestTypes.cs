using System.Text.Json;

namespace Modules.Network;

public enum Method
{
    Post = 0,
    Get = 1,
}

/// <summary>What a request type calls: its route (path text) and HTTP method.</summary>
public abstract class RequestOperation
{
    public abstract string Route { get; }
    public abstract Method Method { get; }
}

/// <summary>Body of a request; its public fields and properties become the JSON.</summary>
public class RequestInput
{
    private static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true };

    public virtual string ToJson() => JsonSerializer.Serialize(this, GetType(), jsonOptions);
}

/// <summary>Receives the raw response text of a successful request.</summary>
public class RequestOutput
{
    public string output = "";
}

/// <summary>Shape of an encrypted response: the cipher text and its metadata.</summary>
public class ResponseEntryptOutput
{
    public string data = "";
    public string meta = "";
}

/// <summary>One operation, input and output of a request type.</summary>
public sealed class RequestAPI<TOperation, TInput, TOutput>
    where TOperation : RequestOperation, new()
    where TInput : RequestInput, new()
    where TOutput : RequestOutput, new()
{
    public TOperation Operation { get; } = new();
    public TInput Input { get; } = new();
    public TOutput Output { get; } = new();
}
