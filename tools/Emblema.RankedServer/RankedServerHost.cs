/*
 * Builds a web application that answers the ranked game's JSON requests from a RankedStore. A
 * request passes the request log, then the handler that turns exceptions into JSON refusals, then
 * the status pages and rate limits, and last its route. Routes read credentials, ids, query
 * numbers and bodies through small helpers that throw RankedRefusal when the input is unusable, as
 * the store does when a rule forbids the request, so the status is decided where the problem is
 * found and written in one place. The limiters' counts live in this process's memory; players and
 * rounds live in the database.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading.RateLimiting;
using Emblema.Hosting;
using Emblema.RankedServer.Protocol;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Emblema.RankedServer;

/// <summary>
/// The ranked server's HTTP side: the JSON protocol over <see cref="RankedStore"/>, one request line per request,
/// rate limits per player and per address, small request limits, and a JSON error with a status code for every
/// refusal (never a stack trace: those go to the server's own error log). GET /healthz answers "ok" once the
/// database answers.
/// </summary>
public static class RankedServerHost
{
    /// <summary>The largest request body taken: a name or an answer is a few dozen bytes.</summary>
    public const int MaxBodyBytes = 4096;

    // What Kestrel itself takes: a body above MaxBodyBytes but under this is read to its end after the refusal, so
    // the client gets the 413 rather than a reset connection; beyond it the connection is dropped.
    private const int DrainedBodyBytes = 65536;

    /// <summary>
    /// Both are upper bounds for QueryNumber: a larger number is refused with 400, not cut down to
    /// the bound. MaxAround counts players on each side, so one answer holds at most 25 + 1 + 25 =
    /// 51 entries.
    /// </summary>
    public const int MaxTop = 100;
    public const int MaxAround = 25;

    /// <summary>
    /// Middleware runs in the order it is added here. The exception handler must come before the
    /// limits and routes, because it can only catch what is thrown by steps added after it. The
    /// caller starts the returned application.
    /// </summary>
    public static WebApplication Build(RankedServerOptions options, RankedStore store, TextWriter log, TextWriter errors)
    {
        var builder = ServiceHosting.CreateBuilder(options.Host, options.Port, kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = DrainedBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 8192;
            kestrel.Limits.MaxRequestLineSize = 2048;
        });
        builder.Services.AddRouting();
        // Requests running at the same time and the logo rater write to this one writer, so it is
        // wrapped to keep their lines from mixing.
        var errorLines = TextWriter.Synchronized(errors);
        if (options.RatingInterval != Timeout.InfiniteTimeSpan)
            builder.Services.AddHostedService(_ => new LogoRater(store, options.RatingInterval, errorLines));
        var app = builder.Build();
        ServiceHosting.UseRequestLines(app, log);
        app.Use(async (context, next) =>
        {
            // Set before the request goes on, because headers can no longer change once a route
            // has begun its body.
            context.Response.Headers.CacheControl = "no-store";
            try
            {
                await next(context);
            }
            catch (RankedRefusal refusal)
            {
                await RefuseAsync(context, refusal.Status, refusal.Code, refusal.Message);
            }
            catch (BadHttpRequestException bad) when (bad.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                await RefuseAsync(context, 413, "too_large", $"a request body holds at most {MaxBodyBytes} bytes");
            }
            catch (BadHttpRequestException)
            {
                await RefuseAsync(context, 400, "bad_request", "the request cannot be read");
            }
            catch (JsonException)
            {
                await RefuseAsync(context, 400, "malformed_json", "the body is not the JSON this request takes");
            }
            catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
            {
                // The exception with its stack goes to the error log only; the client gets a fixed
                // sentence. When the client has already gone, the filter above lets the exception
                // pass, as nobody is left to answer.
                errorLines.WriteLine($"{DateTime.UtcNow:O} {context.Request.Method} {context.Request.Path}: {e}");
                await RefuseAsync(context, 500, "internal", "the server failed; the request changed nothing it reported");
            }
        });
        // Gives a JSON body to error statuses that arrive without one, such as 404 for an unknown
        // path or 405 from routing. Refusals thrown as exceptions skip this step and are written
        // by the handler above.
        app.UseStatusCodePages(async pages =>
        {
            var context = pages.HttpContext;
            (string code, string message) = context.Response.StatusCode switch
            {
                404 => ("not_found", "no such request"),
                405 => ("method_not_allowed", "this request does not take that method"),
                _ => ("refused", "the request was refused"),
            };
            await WriteAsync(context, context.Response.StatusCode, new ErrorBody(code, message), RankedJson.Default.ErrorBody);
        });
        UseRateLimits(app, options);
        MapRoutes(app, store);
        return app;
    }

    /// <summary>
    /// Adds one step that takes permits from up to three fixed windows before any route runs. No
    /// queue is set up, so a request over its limit is refused at once: with AddressRate 600, the
    /// 601st request in one window gets 429. Disposing a lease gives no permit back; the count
    /// starts again with the next window.
    /// </summary>
    private static void UseRateLimits(WebApplication app, RankedServerOptions options)
    {
        var byAddress = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.AddressRate, Window = TimeSpan.FromMinutes(1) }));
        // Keyed by the whole credentials: a request that only names a player's id cannot use up that player's share.
        var byPlayer = PartitionedRateLimiter.Create<string, string>(credentials => RateLimitPartition.GetFixedWindowLimiter(credentials,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.PlayerRate, Window = TimeSpan.FromMinutes(1) }));
        var signups = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignupRate, Window = TimeSpan.FromHours(1) }));
        app.Use(async (context, next) =>
        {
            // Health checks skip the limits, so frequent probes neither use up an address's share
            // nor get a 429 that would look like a failed server.
            if (context.Request.Path == "/healthz")
            {
                await next(context);
                return;
            }
            // Connections without a remote address share the one partition "-".
            string address = context.Connection.RemoteIpAddress?.ToString() ?? "-";
            using var addressLease = byAddress.AttemptAcquire(address);
            if (!addressLease.IsAcquired)
                throw new RankedRefusal(429, "rate_limited", "too many requests from this address; wait a minute");
            if (context.Request.Headers.Authorization.ToString() is { Length: > 0 } credentials)
            {
                // The hash gives a key of 64 characters whatever the header's length, and keeps
                // the secret itself out of the limiter's keys.
                string key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(credentials)));
                using var playerLease = byPlayer.AttemptAcquire(key);
                if (!playerLease.IsAcquired)
                    throw new RankedRefusal(429, "rate_limited", "too many requests from this player; wait a minute");
            }
            // A signup also spends one of the address's permits for the minute, taken above.
            if (HttpMethods.IsPost(context.Request.Method) && context.Request.Path == "/v1/players")
            {
                using var signupLease = signups.AttemptAcquire(address);
                if (!signupLease.IsAcquired)
                    throw new RankedRefusal(429, "rate_limited", "too many new players from this address; wait an hour");
            }
            await next(context);
        });
    }

    private static void MapRoutes(WebApplication app, RankedStore store)
    {
        app.MapGet("/healthz", async context =>
        {
            // A database that cannot be opened or queried throws here, so the probe gets a 500
            // from the exception handler instead of "ok".
            await using (var connection = await store.Database.OpenAsync(context.RequestAborted))
                await Storage.Sql.ScalarAsync<long>(connection, null, "SELECT 1");
            context.Response.ContentType = "text/plain";
            await context.Response.WriteAsync("ok\n");
        });
        app.MapPost("/v1/players", async context =>
            await WriteAsync(context, 201, await store.CreatePlayerAsync(), RankedJson.Default.NewPlayer));
        app.MapGet("/v1/players/me", async context =>
            await WriteAsync(context, 200, await store.PlayerAsync(Player(context)), RankedJson.Default.PlayerView));
        app.MapPut("/v1/players/me/name", async context =>
        {
            // The credentials are read before the body, so a header that cannot be used is refused
            // without reading the body.
            var player = Player(context);
            var request = await BodyAsync(context, RankedJson.Default.NameRequest);
            await WriteAsync(context, 200, await store.SetNameAsync(player, request.Name), RankedJson.Default.PlayerView);
        });
        app.MapPost("/v1/rounds", async context =>
            await WriteAsync(context, 201, await store.StartRoundAsync(Player(context)), RankedJson.Default.RoundStarted));
        app.MapPost("/v1/rounds/{round}/answers", async context =>
        {
            var player = Player(context);
            string round = RoundId(context);
            var request = await BodyAsync(context, RankedJson.Default.AnswerRequest);
            // Both members are nullable so that a missing one can be told from a real value:
            // position 0 is the first logo, and an absent position must not be judged as an answer
            // to it.
            if (request.Position is not { } position || request.Text is not { } text)
                throw new RankedRefusal(400, "bad_answer", "an answer names its position and its text");
            // Checked before the store is called, so an overlong text is refused without a
            // transaction or a lock on the player.
            if (text.Length > AnswerText.MaxLength)
                throw new RankedRefusal(400, "bad_answer", $"an answer holds at most {AnswerText.MaxLength} characters");
            await WriteAsync(context, 200, await store.AnswerAsync(player, round, position, text), RankedJson.Default.AnswerJudged);
        });
        app.MapPost("/v1/rounds/{round}/abandon", async context =>
        {
            var player = Player(context);
            await WriteAsync(context, 200, await store.AbandonAsync(player, RoundId(context)), RankedJson.Default.RoundResult);
        });
        app.MapGet("/v1/leaderboard", async context =>
        {
            int top = QueryNumber(context, "top", 10, 1, MaxTop);
            await WriteAsync(context, 200, await store.TopAsync(top), RankedJson.Default.Leaderboard);
        });
        app.MapGet("/v1/leaderboard/me", async context =>
        {
            var player = Player(context);
            // Zero is allowed here and gives the player's own line alone.
            int around = QueryNumber(context, "around", 3, 0, MaxAround);
            await WriteAsync(context, 200, await store.AroundAsync(player, around), RankedJson.Default.AroundMe);
        });
    }

    // Who the request says it is; the store checks the secret in the request's own query of the player.
    private static PlayerCredentials Player(HttpContext context) =>
        PlayerCredentials.FromHeader(context.Request.Headers.Authorization.Count == 1 ? context.Request.Headers.Authorization[0] : null);

    /// <summary>
    /// An id of the wrong form gets the same 404, code and message as the store gives for an
    /// unknown round or another player's, but without a query.
    /// </summary>
    private static string RoundId(HttpContext context) =>
        context.Request.RouteValues["round"] is string id && PlayerSecret.IsId(id)
            ? id
            : throw new RankedRefusal(404, "round_not_found", "no such round of this player");

    /// <summary>
    /// A missing parameter gives the fallback; anything else must be plain digits within the range.
    /// Signs, spaces and an empty value fail the parse, and a repeated parameter arrives joined by
    /// a comma ("5,7") and fails too.
    /// </summary>
    private static int QueryNumber(HttpContext context, string name, int fallback, int min, int max)
    {
        string? text = context.Request.Query[name];
        if (text is null)
            return fallback;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        throw new RankedRefusal(400, "bad_query", $"{name} is a number from {min} to {max}");
    }

    private static async Task<T> BodyAsync<T>(HttpContext context, JsonTypeInfo<T> type) where T : class
    {
        // A chunked request has no declared length; the comparison with null is then false and the
        // count after the read decides.
        if (context.Request.ContentLength > MaxBodyBytes)
            throw new RankedRefusal(413, "too_large", $"a request body holds at most {MaxBodyBytes} bytes");
        if (!(context.Request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw new RankedRefusal(415, "not_json", "the body is sent as application/json");
        // The one extra byte shows an oversized body without reading all of it: 4096 bytes pass,
        // while a count of 4097 means too much was sent.
        var body = new byte[MaxBodyBytes + 1];
        int length = 0, read;
        // One read may return only part of the body, so reading goes on until it returns 0 at the
        // end or the buffer is full.
        while (length < body.Length && (read = await context.Request.Body.ReadAsync(body.AsMemory(length), context.RequestAborted)) > 0)
            length += read;
        if (length > MaxBodyBytes)
            throw new RankedRefusal(413, "too_large", $"a request body holds at most {MaxBodyBytes} bytes");
        // The JSON literal null deserializes to null and is refused here; broken JSON, an empty
        // body or an unknown member throws JsonException, which Build's handler answers with the
        // same code.
        return JsonSerializer.Deserialize(body.AsSpan(0, length), type)
            ?? throw new RankedRefusal(400, "malformed_json", "the body is not the JSON this request takes");
    }

    /// <summary>
    /// Status and content type are set first because the value is serialized straight into the
    /// response, and its first bytes sent fix the headers.
    /// </summary>
    private static async Task WriteAsync<T>(HttpContext context, int status, T value, JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, value, type, context.RequestAborted);
    }

    private static Task RefuseAsync(HttpContext context, int status, string code, string message)
    {
        // Once part of a response is out, its status cannot be changed and a second JSON value
        // would only corrupt the body, so the response is left as it is.
        if (context.Response.HasStarted)
            return Task.CompletedTask;
        // Drops whatever status and headers a route had set before it failed. That includes the
        // Cache-Control from the start of the request, so it is set again.
        context.Response.Clear();
        context.Response.Headers.CacheControl = "no-store";
        if (status == 429)
            context.Response.Headers.RetryAfter = "60";
        return WriteAsync(context, status, new ErrorBody(code, message), RankedJson.Default.ErrorBody);
    }

    /// <summary>The first address the started server listens on, with the port it was given.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
