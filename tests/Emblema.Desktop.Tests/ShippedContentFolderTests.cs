using Emblema.Desktop;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Where the game looks for its own files: a macOS app bundle keeps them in Contents/Resources, every other layout
/// (a bundle's look-alike on another system, a build run from its output folder on a Mac) beside the executable.
/// </summary>
public sealed class ShippedContentFolderTests
{
    [Theory]
    [InlineData("/Applications/Emblema.app/Contents/MacOS/", true, "/Applications/Emblema.app/Contents/Resources/assets")]
    [InlineData("/Applications/Emblema.app/Contents/MacOS", true, "/Applications/Emblema.app/Contents/Resources/assets")]
    [InlineData("/Users/ada/emblema/bin/Release/net10.0/", true, "/Users/ada/emblema/bin/Release/net10.0/assets")]
    [InlineData("/Users/ada/MacOS/", true, "/Users/ada/MacOS/assets")]
    [InlineData("/opt/Emblema.app/Contents/MacOS/", false, "/opt/Emblema.app/Contents/MacOS/assets")]
    public void The_assets_are_in_the_bundles_resources_on_macOS_and_beside_the_executable_elsewhere(string executableFolder, bool macOS, string expected) =>
        Assert.Equal(expected, ShippedContent.Folder(executableFolder, macOS));
}
