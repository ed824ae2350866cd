namespace Emblema.Tests.Desktop;

/// <summary>Tests that open real windows share one X display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "desktop";
}
