using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Emblema.Hosting;

/// <summary>
/// What the content server and the ranked server share as services: a quiet host whose only log is one line per
/// request, listening on an address, a name or localhost, and options read from flags or, failing that, the
/// environment.
/// </summary>
internal static class ServiceHosting
{
    /// <summary>A host with no logging of its own, listening where asked.</summary>
    public static WebApplicationBuilder CreateBuilder(string host, int port, Action<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>? limits = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The request lines are the whole log.
        builder.Logging.ClearProviders();
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            limits?.Invoke(kestrel);
            if (host == "localhost")
                kestrel.ListenLocalhost(port);
            else if (IPAddress.TryParse(host, out var ip))
                kestrel.Listen(ip, port);
            else
            {
                // A name: the addresses it stands for, not every interface.
                foreach (var address in Dns.GetHostAddresses(host))
                    kestrel.Listen(address, port);
            }
        });
        return builder;
    }

    /// <summary>
    /// Why a host cannot be listened on, or null: an IP address, or a name by the rules of DNS (labels of letters,
    /// digits and "-", at most 63 characters each and 253 in all). A port belongs in --port, and a dotted quad that is
    /// no IPv4 address (999.1.1.1) is not taken for a name. The reason begins with the host as given (shortened).
    /// </summary>
    public static string? HostProblem(string host)
    {
        if (IPAddress.TryParse(host, out var address) && (address.AddressFamily != AddressFamily.InterNetwork || host.Count(c => c == '.') == 3))
            return null;
        if (host.Contains(':'))
            return $"{Shown(host)} is not an address: give the port with --port";
        if (host.Length > 253)
            return $"{Shown(host)} is {host.Length} characters long, more than the 253 a host name may have";
        var labels = host.TrimEnd('.').Split('.');
        if (labels.All(l => l.Length > 0 && l.All(char.IsAsciiDigit)))
            return $"{Shown(host)} is not an IPv4 address";
        foreach (var label in labels)
        {
            if (label.Length is 0 or > 63 || label.StartsWith('-') || label.EndsWith('-') || !label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
                return $"{Shown(host)} is not an address or a host name";
        }
        return null;
    }

    /// <summary>A value as it can go into one line of a message.</summary>
    private static string Shown(string value) => value.Length > 60 ? value[..60] + "..." : value;

    /// <summary>One line per request: time (UTC), client address, method, path, status, duration.</summary>
    public static void UseRequestLines(WebApplication app, TextWriter log)
    {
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
                string time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                string client = context.Connection.RemoteIpAddress?.ToString() ?? "-";
                lines.WriteLine($"{time} {client} {r.Method} {r.Path + r.QueryString} {context.Response.StatusCode} {clock.ElapsedMilliseconds} ms");
            }
        });
    }

    /// <summary>The parsed command line, or null with its errors; a help or version request has an action to run.</summary>
    public static ParseResult? Parse(RootCommand command, IReadOnlyList<string> args, out string error)
    {
        error = "";
        var result = command.Parse(args.ToArray());
        if (result.Errors.Count == 0)
            return result;
        error = string.Join("; ", result.Errors.Select(e => e.Message));
        return null;
    }

    /// <summary>A flag's value, else its environment variable's when set and not empty.</summary>
    public static string? Value(ParseResult result, Option<string> option, string variable, Func<string, string?> environment) =>
        result.GetValue(option) ?? (environment(variable) is { Length: > 0 } v ? v : null);
}
