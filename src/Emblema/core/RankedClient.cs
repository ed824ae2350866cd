using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Emblema.Core;

/// <summary>
/// The ranked server's protocol, from the game's side: every call runs off the frame thread and ends in a value or a
/// <see cref="RankedException"/> (a refusal with the server's reason, or offline). The player's credentials (an id
/// and a secret the server made) are asked for on the first round and kept in a file of the data folder that only
/// its owner can read, beside the address of the server that made them: they are sent to that server alone, never
/// to another one the game is pointed at. The game never decides a rating: it shows what the server answers.
/// </summary>
// partial: the regular-expression source generator writes its patterns.
public sealed partial class RankedClient : IDisposable
{
    // "1": one player, written before players were kept by server; "2": one "SERVER ID.SECRET" line per server.
    private const string FirstPlayerFileVersion = "1";
    private const string PlayerFileVersion = "2";

    private readonly string server;
    private readonly string serverKey;
    private readonly string credentialsFile;
    private readonly HttpClient http;
    private string? credentials;

    /// <summary>A client of the server at this base address ("" for none configured); credentials in that file.</summary>
    public RankedClient(string server, string credentialsFile)
    {
        this.server = server.TrimEnd('/');
        serverKey = ServerKey(this.server);
        this.credentialsFile = credentialsFile;
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        credentials = IsConfigured ? ReadCredentials(credentialsFile).GetValueOrDefault(serverKey) : null;
    }

    /// <summary>Whether the game was given a ranked server at all; without one, ranked play stays as it always was.</summary>
    public bool IsConfigured => server.Length > 0;

    /// <summary>Whether this game has a ranked player yet (it gets one on its first round).</summary>
    public bool HasPlayer => credentials is not null;

    /// <summary>
    /// True when the server answers its health check within a few seconds. A check that ran out of time is tried once
    /// more: the first request of a start (its connection and the HTTP stack made) or a server still starting can be
    /// slow once, and the menu would say offline until the ranked level is opened.
    /// </summary>
    public async Task<bool> CheckAsync()
    {
        if (!IsConfigured)
            return false;
        for (int attempt = 0; ; attempt++)
        {
            using var cancel = new CancellationTokenSource(HealthCheckTime);
            try
            {
                using var response = await http.GetAsync(server + "/healthz", cancel.Token).ConfigureAwait(false);
                return response.IsSuccessStatusCode;
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested && attempt == 0)
            {
                // Once more, below.
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                return false;
            }
        }
    }

    private static readonly TimeSpan HealthCheckTime = TimeSpan.FromSeconds(3);

    /// <summary>The player's standing, or null before its first round.</summary>
    public async Task<RankedPlayer?> PlayerAsync()
    {
        if (credentials is null)
            return null;
        return await SendAsync(HttpMethod.Get, "/v1/players/me", null, me => new RankedPlayer(me.GetProperty("rating").GetDouble(),
            me.GetProperty("deviation").GetDouble(), me.GetProperty("provisional").GetBoolean(), Rank(me), me.GetProperty("rounds").GetInt64(),
            me.GetProperty("name").GetString(), me.GetProperty("id").GetString()![..6])).ConfigureAwait(false);
    }

    /// <summary>A new round; the first round of this game first makes its player.</summary>
    public async Task<RankedRound> StartRoundAsync()
    {
        await EnsurePlayerAsync().ConfigureAwait(false);
        return await SendAsync(HttpMethod.Post, "/v1/rounds", null, round =>
            new RankedRound(round.GetProperty("round").GetString()!, round.GetProperty("logos").GetInt32(), Logo(round.GetProperty("logo")))).ConfigureAwait(false);
    }

    public async Task<RankedJudgement> AnswerAsync(string round, int position, string text)
    {
        string body = Json(w =>
        {
            w.WriteNumber("position", position);
            w.WriteString("text", text);
        });
        return await SendAsync(HttpMethod.Post, $"/v1/rounds/{Uri.EscapeDataString(round)}/answers", body, judged =>
        {
            var next = judged.GetProperty("next");
            var result = judged.GetProperty("result");
            return new RankedJudgement(judged.GetProperty("correct").GetBoolean(), judged.GetProperty("late").GetBoolean(),
                judged.GetProperty("answer").GetString()!,
                next.ValueKind == JsonValueKind.Object ? Logo(next) : null,
                result.ValueKind == JsonValueKind.Object ? Result(result) : null);
        }).ConfigureAwait(false);
    }

    public Task<RankedResult> AbandonAsync(string round) =>
        SendAsync(HttpMethod.Post, $"/v1/rounds/{Uri.EscapeDataString(round)}/abandon", null, Result);

    /// <summary>The best players and how many are ranked; then, once this game has a player, its own place with the players around it.</summary>
    public async Task<RankedBoard> LeaderboardAsync(int top, int around)
    {
        var (ranked, best) = await SendAsync(HttpMethod.Get, $"/v1/leaderboard?top={top}", null,
            board => (board.GetProperty("ranked").GetInt64(), Lines(board))).ConfigureAwait(false);
        if (credentials is null)
            return new RankedBoard(ranked, best, []);
        return new RankedBoard(ranked, best, await SendAsync(HttpMethod.Get, $"/v1/leaderboard/me?around={around}", null, Lines).ConfigureAwait(false));
    }

    /// <summary>The player's new name as the server keeps it (normalised), or the server's reason for refusing it.</summary>
    public async Task<string> SetNameAsync(string name)
    {
        await EnsurePlayerAsync().ConfigureAwait(false);
        return await SendAsync(HttpMethod.Put, "/v1/players/me/name", Json(w => w.WriteString("name", name)),
            me => me.GetProperty("name").GetString()!).ConfigureAwait(false);
    }

    /// <summary>
    /// A logo's picture from the content server. Only a path of the form the server sends ("ranked/ID.png") is
    /// fetched, so an answer from a wrong or hostile server cannot point the game anywhere else.
    /// </summary>
    public async Task<byte[]> PictureAsync(string contentServer, string picture)
    {
        if (!PicturePath().IsMatch(picture))
            throw new RankedException($"the server named an unexpected picture ({picture.Length} characters)", offline: true);
        try
        {
            using var response = await http.GetAsync(contentServer.TrimEnd('/') + "/" + picture).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RankedException($"the logo's picture is missing ({(int)response.StatusCode})", offline: true);
            return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            throw new RankedException("the logo's picture cannot be fetched: " + e.Message, offline: true, e);
        }
    }

    public void Dispose() => http.Dispose();

    private async Task EnsurePlayerAsync()
    {
        if (credentials is not null)
            return;
        string made = await SendAsync(HttpMethod.Post, "/v1/players", null,
            player => player.GetProperty("id").GetString() + "." + player.GetProperty("secret").GetString()).ConfigureAwait(false);
        if (!CredentialsShape().IsMatch(made))
            throw new RankedException("the server made a player this game cannot keep", offline: true);
        try
        {
            var kept = ReadCredentials(credentialsFile);
            kept[serverKey] = made;
            WriteCredentials(credentialsFile, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its secret kept the player could never come back as itself: no round is played as it.
            throw new RankedException("the ranked player cannot be kept in the data folder: " + e.Message, offline: false, e);
        }
        credentials = made;
    }

    // One request; its answer read by parse, where anything missing or of the wrong kind is an unreadable answer.
    private async Task<T> SendAsync<T>(HttpMethod method, string path, string? json, Func<JsonElement, T> parse)
    {
        using var request = new HttpRequestMessage(method, server + path);
        if (credentials is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", credentials);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        try
        {
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (response.IsSuccessStatusCode)
                return parse(root);
            string message = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("message", out var m) ? m.GetString() ?? "" : "";
            throw new RankedException(message.Length > 0 ? message : $"the server refused ({(int)response.StatusCode})", offline: (int)response.StatusCode >= 500);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or InvalidOperationException
            or KeyNotFoundException or FormatException or ArgumentOutOfRangeException)
        {
            throw new RankedException("the ranked server does not answer: " + e.Message, offline: true, e);
        }
    }

    private static RankedLogo Logo(JsonElement logo)
    {
        var fixedCharacters = new List<(int, char)>();
        foreach (var f in logo.GetProperty("fixed").EnumerateArray())
        {
            string character = f.GetProperty("character").GetString()!;
            if (character.Length == 1)
                fixedCharacters.Add((f.GetProperty("index").GetInt32(), character[0]));
        }
        int length = logo.GetProperty("length").GetInt32();
        // More slots than any answer has would not fit the screen: the server is not what it should be.
        if (length is < 1 or > 64 || fixedCharacters.Any(f => f.Item1 < 0 || f.Item1 >= length))
            throw new KeyNotFoundException("a logo of an impossible length");
        return new RankedLogo(logo.GetProperty("position").GetInt32(), logo.GetProperty("picture").GetString()!, length,
            fixedCharacters, logo.GetProperty("seconds").GetDouble());
    }

    private static RankedResult Result(JsonElement result) =>
        new(result.GetProperty("solved").GetInt32(), result.GetProperty("logos").GetInt32(), result.GetProperty("ratingBefore").GetDouble(),
            result.GetProperty("ratingAfter").GetDouble(), result.GetProperty("provisional").GetBoolean(), Rank(result));

    private static List<LeaderboardLine> Lines(JsonElement board) =>
        board.GetProperty("players").EnumerateArray().Select(l => new LeaderboardLine(Rank(l), l.GetProperty("name").GetString(),
            l.GetProperty("tag").GetString()!, l.GetProperty("rating").GetDouble(), l.GetProperty("provisional").GetBoolean(),
            l.GetProperty("me").GetBoolean())).ToList();

    private static long? Rank(JsonElement e) => e.GetProperty("rank").ValueKind == JsonValueKind.Number ? e.GetProperty("rank").GetInt64() : null;

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The address as one word, the same however it was spelled ("HTTP://Host:80/" is "http://host").
    private static string ServerKey(string server) =>
        Uri.TryCreate(server, UriKind.Absolute, out var uri) ? uri.AbsoluteUri.TrimEnd('/') : "";

    // The players kept, by server; a file or a line that does not read is no player (a new one is made on the next
    // round). A file of the first version holds one player of a server it does not name: the one it is read for.
    private Dictionary<string, string> ReadCredentials(string file)
    {
        var players = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return players;
        }
        if (lines.Length >= 2 && lines[0] == FirstPlayerFileVersion && CredentialsShape().IsMatch(lines[1]) && serverKey.Length > 0)
            players[serverKey] = lines[1];
        else if (lines.Length >= 1 && lines[0] == PlayerFileVersion)
        {
            foreach (string line in lines.Skip(1))
            {
                int space = line.IndexOf(' ');
                if (space > 0 && CredentialsShape().IsMatch(line[(space + 1)..]))
                    players[line[..space]] = line[(space + 1)..];
            }
        }
        return players;
    }

    // Written whole to a file only the owner can read, then moved over the old one.
    private static void WriteCredentials(string file, Dictionary<string, string> players)
    {
        var text = new StringBuilder(PlayerFileVersion).Append('\n');
        foreach (var (key, value) in players.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append(key).Append(' ').Append(value).Append('\n');
        string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(folder);
        string temporary = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text.ToString());
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, file, overwrite: true);
    }

    [GeneratedRegex("^ranked/[0-9a-f]{8,64}\\.png$")]
    private static partial Regex PicturePath();

    [GeneratedRegex("^[0-9a-f]{32}\\.[A-Za-z0-9_-]{20,100}$")]
    private static partial Regex CredentialsShape();
}
