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
/// silence), /chunked/{name} (no Content-Length), /slow/{name} (eight pieces 200 ms apart); /status/{code} answers that status; /silent never answers.
/// </summary>
internal sealed class FaultServer : IAsyncDisposable
{
    private readonly WebApplication app;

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

    public static async Task<FaultServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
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
        app.MapGet("/files/{name}", (string name) =>
            Files.TryGetValue(name, out var data) ? Results.Bytes(data, "application/zip") : Results.NotFound());
        app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
        app.MapGet("/silent", (HttpContext c) => Task.Delay(Timeout.Infinite, c.RequestAborted));
        app.MapGet("/cut/{name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
            await c.Response.Body.FlushAsync();
            // Let the client take the headers first, so the cut falls inside the body.
            await Task.Delay(200);
            c.Abort();
        });
        app.MapGet("/stall/{name}", async (string name, HttpContext c) =>
        {
            var data = Files[name];
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
            await c.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, c.RequestAborted);
        });
        app.MapGet("/slow/{name}", async (string name, HttpContext c) =>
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
        app.MapGet("/chunked/{name}", async (string name, HttpContext c) =>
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
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
