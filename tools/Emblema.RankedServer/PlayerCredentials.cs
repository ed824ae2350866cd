namespace Emblema.RankedServer;

/// <summary>
/// Who a request says it is: a player's id and the secret that proves it, from its "Authorization: Bearer ID.SECRET"
/// header. Read here without the database; the secret is checked against the stored hash by the request's own query
/// of the player's row, so a request costs no lookup of its own.
/// </summary>
public sealed class PlayerCredentials
{
    private const string BearerScheme = "Bearer ";

    private PlayerCredentials(string id, string secret)
    {
        Id = id;
        Secret = secret;
    }

    public string Id { get; }

    public string Secret { get; }

    /// <summary>The credentials a header names; refused (401) when it names none.</summary>
    public static PlayerCredentials FromHeader(string? authorization)
    {
        if (authorization is not null && authorization.StartsWith(BearerScheme, StringComparison.Ordinal))
        {
            string credentials = authorization[BearerScheme.Length..];
            int dot = credentials.IndexOf('.');
            if (dot > 0 && PlayerSecret.IsId(credentials[..dot]))
                return new PlayerCredentials(credentials[..dot], credentials[(dot + 1)..]);
        }
        throw new RankedRefusal(401, "unauthorized", "the request carries no player credentials (Authorization: Bearer ID.SECRET)");
    }

    /// <summary>The id alone: the secret is never written anywhere.</summary>
    public override string ToString() => Id;
}
