using System.Globalization;

namespace Emblema.ContentServer;

/// <summary>What the server serves and where it listens.</summary>
public sealed record ContentServerOptions(string Root, string Host = ContentServerOptions.DefaultHost, int Port = ContentServerOptions.DefaultPort)
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 5780;

    public const string Usage = "usage: Emblema.ContentServer [--root <folder>] [--port <n>] [--host <address>]";

    /// <summary>
    /// Reads the command line. Without --root the repository's content/ folder is looked for from the
    /// working directory upwards. Returns null with the reason when the line cannot be used.
    /// </summary>
    public static ContentServerOptions? Parse(IReadOnlyList<string> args, string workingDirectory, out string error)
    {
        string? root = null, host = DefaultHost;
        int port = DefaultPort;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is not ("--root" or "--port" or "--host"))
            {
                error = $"unknown option {name}";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--root":
                    root = Path.GetFullPath(value, workingDirectory);
                    break;
                case "--host":
                    host = value;
                    break;
                default:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = $"--port {value} is not a port number (0 to 65535)";
                        return null;
                    }
                    break;
            }
        }
        root ??= FindContentFolder(workingDirectory);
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
