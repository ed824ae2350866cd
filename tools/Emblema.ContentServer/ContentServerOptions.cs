using System.CommandLine;
using System.Globalization;
using Emblema.Hosting;

namespace Emblema.ContentServer;

/// <summary>
/// What the server serves and where it listens: from the command line, or from the environment (EMBLEMA_CONTENT_ROOT,
/// EMBLEMA_CONTENT_HOST, EMBLEMA_CONTENT_PORT) as a service manager or a container sets it; a flag wins over its
/// variable.
/// </summary>
public sealed record ContentServerOptions(string Root, string Host = ContentServerOptions.DefaultHost, int Port = ContentServerOptions.DefaultPort)
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 5780;

    /// <summary>A request for the help or the version rather than serving; <see cref="ShowInformation"/> prints it.</summary>
    public ParseResult? Information { get; init; }

    private static readonly Option<string> RootOption = new("--root")
    {
        HelpName = "DIR",
        Description = "Folder to serve, laid out like content/ (env EMBLEMA_CONTENT_ROOT; default: the repository's content/ above the working directory)",
    };

    private static readonly Option<string> HostOption = new("--host")
    {
        HelpName = "ADDRESS",
        Description = $"Address to listen on (env EMBLEMA_CONTENT_HOST; default {DefaultHost}; 0.0.0.0 for every interface)",
    };

    private static readonly Option<string> PortOption = new("--port")
    {
        HelpName = "N",
        Description = $"Port to listen on, 0 for any free one (env EMBLEMA_CONTENT_PORT; default {DefaultPort})",
    };

    private static readonly RootCommand Command = new(
        "Emblema's content server: serves the downloadable levels as static files (GET and HEAD, ETags, ranges), "
        + "answers GET /healthz with ok, and logs one line per request.")
    {
        RootOption, HostOption, PortOption,
    };

    /// <summary>
    /// Reads the command line and the environment. Without a root the repository's content/ folder is looked for
    /// from the working directory upwards. Returns null with the reason when they cannot be used.
    /// </summary>
    public static ContentServerOptions? Parse(IReadOnlyList<string> args, string workingDirectory, out string error) =>
        Parse(args, workingDirectory, Environment.GetEnvironmentVariable, out error);

    public static ContentServerOptions? Parse(IReadOnlyList<string> args, string workingDirectory, Func<string, string?> environment, out string error)
    {
        if (ServiceHosting.Parse(Command, args, out error) is not { } result)
            return null;
        if (result.Action is not null)
            return new ContentServerOptions("", DefaultHost, DefaultPort) { Information = result };
        string? Value(Option<string> option, string variable) => ServiceHosting.Value(result, option, variable, environment);

        string host = Value(HostOption, "EMBLEMA_CONTENT_HOST") ?? DefaultHost;
        if (ServiceHosting.HostProblem(host) is { } problem)
        {
            error = $"--host {problem}";
            return null;
        }
        int port = DefaultPort;
        if (Value(PortOption, "EMBLEMA_CONTENT_PORT") is { } text
            && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
        {
            error = $"--port {text} is not a port number (0 to 65535)";
            return null;
        }
        string? root = Value(RootOption, "EMBLEMA_CONTENT_ROOT") is { } given ? Path.GetFullPath(given, workingDirectory) : FindContentFolder(workingDirectory);
        if (root is null)
        {
            error = "no content/ folder found from the working directory upwards; give --root";
            return null;
        }
        if (!Directory.Exists(root))
        {
            error = $"the folder {root} does not exist";
            return null;
        }
        return new ContentServerOptions(root, host, port);
    }

    /// <summary>Prints the help or the version asked for; the exit code.</summary>
    public int ShowInformation() => Information?.Invoke() ?? 0;

    /// <summary>The content/ folder beside Emblema.sln, in the working directory or above it.</summary>
    private static string? FindContentFolder(string workingDirectory)
    {
        for (var dir = new DirectoryInfo(workingDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")) && Directory.Exists(content))
                return content;
        }
        return null;
    }
}
