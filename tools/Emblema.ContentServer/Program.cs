/*
 * Runs the content server until shutdown, exiting with 2 for unusable options, 1 when listening
 * fails and 0 after a shutdown.
 */
using Emblema.ContentServer;

var options = ContentServerOptions.Parse(args, Directory.GetCurrentDirectory(), out string error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run Emblema.ContentServer --help for the options.");
    return 2;
}
// Such options carry an empty root, so they must return before a host is built.
if (options.Information is not null)
    return options.ShowInformation();

await using var app = ContentServerHost.Build(options, Console.Out);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"cannot listen on {options.Host}:{options.Port}: {e.Message}");
    return 1;
}
// Reached only once StartAsync has succeeded, so a failed start prints neither line.
Console.WriteLine($"serving {options.Root}");
// Scripts wait for this line.
Console.WriteLine($"listening on {ContentServerHost.Address(app)}");
await app.WaitForShutdownAsync();
return 0;
