namespace Emblema.Tests.Support;

/// <summary>
/// Tests that measure what a frame or the whole process allocates (and the classes that hold such a test): they run
/// one at a time, after the parallel ones,
/// because other tests' allocations and the runtime's compiling for their code land in the measurement.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "Quiet";
}
