namespace Emblema.RankedServer;

/// <summary>A request the server refuses: the HTTP status, a stable code and a message for the client.</summary>
public sealed class RankedRefusal(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;
}
