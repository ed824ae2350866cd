using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Emblema.Bench.Ranked;

/// <summary>
/// One player over real HTTP: arrives, joins, plays whole rounds (a pause before each answer, right about as often as its
/// skill says), reads the top of the leaderboard and its own place after each. Each request goes to any instance,
/// as a load balancer would send it. Anything but the expected status is an error.
/// </summary>
public sealed class SimulatedPlayer(HttpClient[] instances, IReadOnlyDictionary<string, string> answers, Latencies latencies, Random random, double skill, int thinkMilliseconds)
{
    public int Errors { get; private set; }

    public int RoundsPlayed { get; private set; }

    public double? LastRating { get; private set; }

    public string Credentials { get; private set; } = "";

    private HttpClient Any => instances[random.Next(instances.Length)];

    /// <summary>Plays after arriving somewhere in the first arrival window: players come and go, not all in one instant.</summary>
    public async Task PlayAsync(int rounds, TimeSpan arrival)
    {
        await Task.Delay(random.Next((int)arrival.TotalMilliseconds + 1));
        var joined = await SendAsync("join", HttpMethod.Post, "/v1/players", null, HttpStatusCode.Created);
        if (joined is not { } player)
            return;
        Credentials = player.GetProperty("id").GetString() + "." + player.GetProperty("secret").GetString();
        for (int r = 0; r < rounds; r++)
        {
            if (await SendAsync("start_round", HttpMethod.Post, "/v1/rounds", null, HttpStatusCode.Created) is not { } round)
                return;
            string id = round.GetProperty("round").GetString()!;
            var logo = round.GetProperty("logo");
            while (true)
            {
                await Task.Delay(random.Next(thinkMilliseconds / 2, thinkMilliseconds * 3 / 2 + 1));
                string answer = answers[Path.GetFileNameWithoutExtension(logo.GetProperty("picture").GetString()!)];
                string typed = random.NextDouble() < skill ? answer : new string('x', answer.Length);
                var body = new { position = logo.GetProperty("position").GetInt32(), text = typed };
                if (await SendAsync("answer", HttpMethod.Post, $"/v1/rounds/{id}/answers", body, HttpStatusCode.OK) is not { } judged)
                    return;
                if (judged.GetProperty("correct").GetBoolean() != (typed == answer))
                    Errors++;
                if (judged.GetProperty("result").ValueKind == JsonValueKind.Object)
                {
                    LastRating = judged.GetProperty("result").GetProperty("ratingAfter").GetDouble();
                    break;
                }
                logo = judged.GetProperty("next");
            }
            RoundsPlayed++;
            await SendAsync("leaderboard_top", HttpMethod.Get, "/v1/leaderboard?top=10", null, HttpStatusCode.OK);
            await SendAsync("leaderboard_around_me", HttpMethod.Get, "/v1/leaderboard/me?around=3", null, HttpStatusCode.OK);
        }
    }

    public async Task<JsonElement?> SendAsync(string kind, HttpMethod method, string path, object? content, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(method, path);
        if (Credentials.Length > 0)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Credentials);
        if (content is not null)
            request.Content = JsonContent.Create(content);
        var clock = Stopwatch.StartNew();
        try
        {
            using var response = await Any.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            double milliseconds = clock.Elapsed.TotalMilliseconds;
            latencies.Add(kind, milliseconds);
            if (response.StatusCode != expected)
            {
                Errors++;
                Console.Error.WriteLine($"{kind}: {(int)response.StatusCode} {text}");
                return null;
            }
            var body = JsonDocument.Parse(text).RootElement.Clone();
            // The answer that ends a round also rates it: apart as well, to see what the rating costs.
            if (kind == "answer" && body.GetProperty("result").ValueKind == JsonValueKind.Object)
                latencies.Add("answer_final", milliseconds);
            return body;
        }
        catch (HttpRequestException e)
        {
            Errors++;
            Console.Error.WriteLine($"{kind}: {e.Message}");
            return null;
        }
    }
}
