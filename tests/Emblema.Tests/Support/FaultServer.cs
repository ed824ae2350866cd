using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Emblema.Tests.Support;

/// <summary>
/// A real Kestrel server on 127.0.0.1 that misbehaves on request. Files put in <see cref="Files"/> are
/// served at /files/{name}, and the same files through the fault routes:
/// /cut/{name} (the connection drops halfway through the body), /stall/{name} (half the body, then
/// silence), /chunked/{name} (no Content-Length), /slow/{name} (eight pieces 200 ms apart), /gate/{name} (half
/// the body, the rest once <see cref="OpenGate"/> is called), /trickle/{name} (one byte every quarter second);
/// /redirect/{hops}/{name} redirects that many times before /files/{name}, /elsewhere/{name} redirects to the same
/// files under the name "localhost" (another host to the client), /to-https/{name} to https on the same port;
/// /status/{code} answers that status; /silent never answers. A name may hold slashes, and /status/{code} and /silent take any path after them, so each route can
/// stand for a whole content server: the game appends its package path to the base address it is given.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private FaultServer(WebApplication app)
    {
        this.app = app;
        MapRoutes();
    }

    public string BaseUrl { get; private set; } = "";

    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>Requests seen, by path.</summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public string Url(string path) => BaseUrl + path;

    /// <summary>Lets every transfer held at /gate/ send the rest of its body.</summary>
    public void OpenGate() => gate.TrySetResult();

    /// <param name="port">A port of its own choosing when 0.</param>
    public static async Task<FaultServer> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        var server = new FaultServer(builder.Build());
        await server.app.StartAsync();
        server.BaseUrl = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return server;
    }

    private void MapRoutes()
    {
        app.Use(async (context, next) =>
        {
            Hits.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            await next(context);
        });
        app.MapGet("/files/{**name}", (string name) =>
            Files.TryGetValue(name, out var data) ? Results.Bytes(data, "application/zip") : Results.NotFound());
        app.MapGet("/status/{code:int}/{**rest}", (int code) => Results.StatusCode(code));
        app.MapGet("/silent/{**rest}", (HttpContext c) => Task.Delay(Timeout.Infinite, c.RequestAborted));
        app.MapGet("/cut/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
            await c.Response.Body.FlushAsync();
            // Let the client take the headers first, so the cut falls inside the body.
            await Task.Delay(200);
            c.Abort();
        });
        app.MapGet("/stall/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
            await c.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, c.RequestAborted);
        });
        app.MapGet("/gate/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
            await c.Response.Body.FlushAsync();
            await gate.Task.WaitAsync(c.RequestAborted);
            await c.Response.Body.WriteAsync(data.AsMemory(data.Length / 2));
        });
        app.MapGet("/slow/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            int piece = data.Length / 8 + 1;
            for (int at = 0; at < data.Length; at += piece)
            {
                await Task.Delay(200);
                await c.Response.Body.WriteAsync(data.AsMemory(at, Math.Min(piece, data.Length - at)));
                await c.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/trickle/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            for (int at = 0; at < data.Length; at++)
            {
                await c.Response.Body.WriteAsync(data.AsMemory(at, 1), c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(250, c.RequestAborted);
            }
        });
        app.MapGet("/redirect/{hops:int}/{**name}", (int hops, string name) =>
            Results.Redirect(hops > 1 ? $"/redirect/{hops - 1}/{name}" : $"/files/{name}"));
        app.MapGet("/elsewhere/{**name}", (string name, HttpContext c) =>
            Results.Redirect($"http://localhost:{c.Connection.LocalPort}/files/{name}"));
        app.MapGet("/to-https/{**name}", (string name, HttpContext c) =>
            Results.Redirect($"https://127.0.0.1:{c.Connection.LocalPort}/files/{name}"));
        app.MapGet("/chunked/{**name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            for (int at = 0; at < data.Length; at += 4096)
            {
                await c.Response.Body.WriteAsync(data.AsMemory(at, Math.Min(4096, data.Length - at)));
                await c.Response.Body.FlushAsync();
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        // A transfer still held would keep the server from stopping.
        gate.TrySetCanceled();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
