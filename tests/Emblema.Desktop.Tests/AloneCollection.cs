namespace Emblema.Tests.Desktop;

/// <summary>
/// Tests that time the game itself (its frame rate, how long it takes to do something): they run after every other
/// test class, one at a time, so no other game's drawing takes the CPU they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
