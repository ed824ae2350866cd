using System.Net.Sockets;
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

WebApplication app;
try
{
    app = ContentServerHost.Build(options, Console.Out);
    await app.StartAsync();
}
catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
{
    // A name that does not resolve, an address not on this machine, a port in use or one only root may take.
    Console.Error.WriteLine($"cannot listen on {options.Host} port {options.Port}: {(e.InnerException ?? e).Message}");
    return 2;
}
Console.WriteLine($"serving {options.Root}");
// Scripts wait for this line.
Console.WriteLine($"listening on {ContentServerHost.Address(app)}");
await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
