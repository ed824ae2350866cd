/*
 * Talks to a ranked server over HTTP and returns each reply's status with its body as JSON, so a
 * test can check refusals as well as successes. Requests all end in SendRawAsync, which adds the
 * credentials and reads the reply. JoinAsync, MeAsync and StartRoundAsync also assert the expected
 * status, while the Send methods and AnswerAsync leave that to the caller. JoinAsync stores the
 * new player's credentials, so it comes first unless some were passed in.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Emblema.RankedServer.Tests.Support;

/// <summary>A client of the protocol over real HTTP: each call gives the status and the JSON body.</summary>
public sealed class RankedClient(string address, string? credentials) : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = new Uri(address) };

    public string? Credentials { get; private set; } = credentials;

    /// <summary>A new player through the protocol; this client speaks as it from then on.</summary>
    public async Task<string> JoinAsync()
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "/v1/players");
        Assert.Equal(HttpStatusCode.Created, status);
        string id = body.GetProperty("id").GetString()!;
        // The stored form is the id, a dot and the secret; a second client built with this string
        // speaks as the same player.
        Credentials = id + "." + body.GetProperty("secret").GetString();
        return id;
    }

    public Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(HttpMethod method, string path, string? json = null, string? credentials = null) =>
        SendRawAsync(method, path, json is null ? null : new StringContent(json, Encoding.UTF8, "application/json"), credentials);

    public async Task<(HttpStatusCode Status, JsonElement Body)> SendRawAsync(HttpMethod method, string path, HttpContent? content, string? credentials = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        // Credentials given for this call win over the stored ones without replacing them; with
        // neither, the request goes out with no Authorization header.
        if ((credentials ?? Credentials) is { } given)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", given);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // An empty or non-JSON body becomes a JSON string, so callers get an element either way.
        // The media type must match exactly: "application/problem+json" also arrives as a string.
        var body = text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json"
            ? JsonDocument.Parse(text).RootElement.Clone()
            : JsonDocument.Parse(JsonSerializer.Serialize(text)).RootElement.Clone();
        return (response.StatusCode, body);
    }

    public async Task<JsonElement> MeAsync()
    {
        var (status, body) = await SendAsync(HttpMethod.Get, "/v1/players/me");
        Assert.Equal(HttpStatusCode.OK, status);
        return body;
    }

    public async Task<JsonElement> StartRoundAsync()
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "/v1/rounds");
        Assert.Equal(HttpStatusCode.Created, status);
        return body;
    }

    public Task<(HttpStatusCode Status, JsonElement Body)> AnswerAsync(string round, int position, string text) =>
        SendAsync(HttpMethod.Post, $"/v1/rounds/{round}/answers", JsonSerializer.Serialize(new { position, text }));

    public void Dispose() => http.Dispose();
}
