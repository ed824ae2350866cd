using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Emblema.ContentServer;

/// <summary>
/// Serves the package folder as static files: range requests and ETags from the static file middleware,
/// no directory listing, no unknown file types, no dot-files, nothing outside the folder.
/// </summary>
public static class ContentServerHost
{
    /// <summary>Builds the server; log receives one line per request.</summary>
    public static WebApplication Build(ContentServerOptions options, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The request lines below are the whole log.
        builder.Logging.ClearProviders();
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (options.Host == "localhost")
                kestrel.ListenLocalhost(options.Port);
            else if (IPAddress.TryParse(options.Host, out var ip))
                kestrel.Listen(ip, options.Port);
            else
            {
                // A name: the addresses it stands for, not every interface.
                foreach (var address in Dns.GetHostAddresses(options.Host))
                    kestrel.Listen(address, options.Port);
            }
        });

        var app = builder.Build();
        var lines = TextWriter.Synchronized(log);
        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                await next(context);
            }
            finally
            {
                var r = context.Request;
                // Path and query come out percent-encoded, so a request cannot break its line in two.
                lines.WriteLine($"{r.Method} {r.Path + r.QueryString} {context.Response.StatusCode} {clock.ElapsedMilliseconds} ms");
            }
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".zip"] = "application/zip";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.Root)),
            ServeUnknownFileTypes = false,
            ContentTypeProvider = types,
        });
        return app;
    }

    /// <summary>The first address the started server listens on, with the port it was given.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
