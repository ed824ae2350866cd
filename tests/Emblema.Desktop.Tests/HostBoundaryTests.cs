using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Emblema.Tests.Desktop;

/// <summary>The window reaches the game through the engine and the hosted game only, never through its managers.</summary>
public sealed class HostBoundaryTests
{
    private static readonly string[] GameFolders = ["Emblema.Core", "Emblema.Menus", "Emblema.Answer", "Emblema.Settings", "Emblema.Scene"];

    private static readonly string[] Door = ["Emblema.Scene.HostedGame", "Emblema.Scene.GameScene"];

    [Fact]
    public void The_desktop_host_refers_to_no_game_type_but_the_hosted_game_and_its_builder()
    {
        var path = typeof(Emblema.Desktop.DesktopOptions).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        var metadata = pe.GetMetadataReader();
        var used = new SortedSet<string>();
        foreach (var handle in metadata.TypeReferences)
        {
            var type = metadata.GetTypeReference(handle);
            string ns = metadata.GetString(type.Namespace);
            if (GameFolders.Contains(ns))
                used.Add(ns + "." + metadata.GetString(type.Name));
        }

        // The game is referred to at all: a check reading the wrong file would pass by seeing nothing.
        Assert.Contains("Emblema.Scene.HostedGame", used);
        Assert.Empty(used.Except(Door));
    }

    [Fact]
    public void The_game_opens_its_internals_to_its_own_tests_only()
    {
        var friends = typeof(Engine).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.Equal(["Emblema.Tests"], friends);
    }
}
