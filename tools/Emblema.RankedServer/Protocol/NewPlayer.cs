namespace Emblema.RankedServer.Protocol;

/// <summary>A new anonymous player: its id and the secret it proves itself with (shown once, stored only hashed).</summary>
public sealed record NewPlayer(string Id, string Secret);
