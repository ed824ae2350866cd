namespace Emblema.RankedServer.Protocol;

/// <summary>Every refusal's body: a stable code for programs and a sentence for people.</summary>
public sealed record ErrorBody(string Error, string Message);
