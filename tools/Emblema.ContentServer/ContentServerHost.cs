using Emblema.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.Net.Http.Headers;

namespace Emblema.ContentServer;

/// <summary>
/// Serves the package folder as static files: range requests and ETags from the static file middleware,
/// no directory listing, no unknown file types, only regular files, nothing in a dot-folder and nothing outside the
/// folder (see <see cref="ServedFiles"/>), and only GET and HEAD (any other method is answered 405). Every file goes out with
/// "Cache-Control: no-cache" beside its ETag, so a CDN or proxy in front revalidates instead of serving a stale
/// package. GET /healthz answers "ok" for a load balancer or a service manager.
/// </summary>
public static class ContentServerHost
{
    /// <summary>Far longer than a package takes to send to a slow client; Kestrel's minimum data rate cuts a stalled one sooner.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromMinutes(2);

    /// <summary>How long a stop waits for requests under way before it ends them.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Builds the server; log receives one line per request: time (UTC), client address, method, path, status, duration.</summary>
    public static WebApplication Build(ContentServerOptions options, TextWriter log)
    {
        var builder = ServiceHosting.CreateBuilder(options.Host, options.Port);
        // A request that cannot finish (a client that never reads) never holds a stop or the other requests up.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy { Timeout = RequestTimeout });
        var app = builder.Build();
        ServiceHosting.UseRequestLines(app, log);

        app.UseRequestTimeouts();
        app.Use(async (context, next) =>
        {
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            if (context.Request.Path == "/healthz")
            {
                context.Response.ContentType = "text/plain";
                context.Response.Headers.CacheControl = "no-store";
                await context.Response.WriteAsync("ok\n");
                return;
            }
            NormaliseConditions(context.Request.Headers);
            await next(context);
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".zip"] = "application/zip";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ServedFiles(options.Root),
            ServeUnknownFileTypes = false,
            ContentTypeProvider = types,
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl = "no-cache",
        });
        return app;
    }

    /// <summary>
    /// What the static files would get wrong. If-None-Match compares weakly (RFC 9110), so a weak tag a proxy sends
    /// (W/"...") matches the file's own strong one and gets 304; the static files compare strongly. A range in any
    /// unit but bytes is ignored and the whole file sent (200); the static files read it as bytes.
    /// </summary>
    private static void NormaliseConditions(IHeaderDictionary headers)
    {
        if (headers.IfNoneMatch.Count > 0 && EntityTagHeaderValue.TryParseList(headers.IfNoneMatch, out var tags))
            headers.IfNoneMatch = string.Join(", ", tags.Select(t => t.Equals(EntityTagHeaderValue.Any) ? "*" : t.Tag.ToString()));
        string range = headers.Range.ToString();
        if (range.Length > 0 && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            headers.Remove("Range");
    }

    /// <summary>The first address the started server listens on, with the port it was given.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
