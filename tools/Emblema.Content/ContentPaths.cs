using System.Diagnostics;

namespace Emblema.Content;

/// <summary>Where the tool reads its inputs and writes the generated content, found from the repository root.</summary>
internal sealed class ContentPaths
{
    private ContentPaths(string root)
    {
        Root = root;
        Tool = Path.Combine(root, "tools", "Emblema.Content");
        Assets = Path.Combine(root, "src", "Emblema", "assets");
        PackageOut = Path.Combine(root, "content");
    }

    public string Root { get; }

    /// <summary>The tool's own folder: lists, package.json, node_modules.</summary>
    public string Tool { get; }

    /// <summary>The shipped assets of the game.</summary>
    public string Assets { get; }

    /// <summary>The folder the content server serves packages from.</summary>
    public string PackageOut { get; }

    public string NodeModules => Path.Combine(Tool, "node_modules");

    public string Lists => Path.Combine(Tool, "lists");

    public string Module(string name, params string[] rest) => Path.Combine([NodeModules, name, .. rest]);

    /// <summary>The repository root: the nearest folder above the current one that holds Emblema.sln.</summary>
    public static ContentPaths Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
                    return new ContentPaths(dir.FullName);
            }
        }
        throw new InvalidOperationException("run the tool inside the Emblema repository (no Emblema.sln found above here)");
    }

    /// <summary>
    /// Installs the pinned artwork packages from the lock file when they are missing. The arguments are
    /// fixed; nothing from outside reaches the command line.
    /// </summary>
    public void EnsureNodeModules()
    {
        if (Directory.Exists(Module("simple-icons")) && Directory.Exists(Module("flag-icons")) &&
            Directory.Exists(Module("lucide-static")) && Directory.Exists(Module("@expo-google-fonts", "noto-sans")))
            return;
        Console.WriteLine("installing the pinned artwork packages (npm ci) ...");
        var start = new ProcessStartInfo("npm") { WorkingDirectory = Tool, UseShellExecute = false };
        foreach (var arg in new[] { "ci", "--ignore-scripts", "--no-audit", "--no-fund" })
            start.ArgumentList.Add(arg);
        using var npm = Process.Start(start) ?? throw new InvalidOperationException("could not start npm");
        npm.WaitForExit();
        if (npm.ExitCode != 0)
            throw new InvalidOperationException($"npm ci failed with exit code {npm.ExitCode}");
    }
}
