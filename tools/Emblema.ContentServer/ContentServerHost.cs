using Emblema.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Emblema.ContentServer;

/// <summary>
/// Serves the package folder as static files: range requests and ETags from the static file middleware,
/// no directory listing, no unknown file types, no dot-files, nothing outside the folder (a link inside it that
/// points outside is not followed), and only GET and HEAD (any other method is answered 405). Every file goes out with
/// "Cache-Control: no-cache" beside its ETag, so a CDN or proxy in front revalidates instead of serving a stale
/// package. GET /healthz answers "ok" for a load balancer or a service manager.
/// </summary>
public static class ContentServerHost
{
    /// <summary>Builds the server; log receives one line per request: time (UTC), client address, method, path, status, duration.</summary>
    public static WebApplication Build(ContentServerOptions options, TextWriter log)
    {
        var app = ServiceHosting.CreateBuilder(options.Host, options.Port).Build();
        ServiceHosting.UseRequestLines(app, log);

        var files = new PhysicalFileProvider(Path.GetFullPath(options.Root));
        string realRoot = RealPath.Of(options.Root) ?? throw new IOException($"{options.Root} cannot be resolved");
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
            // What the static files would send, checked where it really lies.
            var file = files.GetFileInfo(context.Request.Path.Value ?? "");
            if (file.Exists && file.PhysicalPath is { } physical && !IsInside(RealPath.Of(physical), realRoot))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(context);
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".zip"] = "application/zip";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = false,
            ContentTypeProvider = types,
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl = "no-cache",
        });
        return app;
    }

    private static bool IsInside(string? path, string root) =>
        path is not null && path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The first address the started server listens on, with the port it was given.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
