namespace Emblema.Tests.Support;

/// <summary>
/// Tests against a real server on 127.0.0.1 with the download cache's one-second stall timeout: they run one at a
/// time, after the parallel ones, so a busy machine does not pass for a silent server.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkCollection
{
    public const string Name = "Network";
}
