/*
 * Reads the options, starts the server and waits for shutdown; the exit code is 0 after help or a
 * normal stop, 2 for a bad command line and 1 for a failed start.
 */
using Vantrel.Server.Hosting;

var options = ServerOptions.FromArgs(args, Environment.GetEnvironmentVariable, out var error, out var help);
if (help)
{
    Console.Out.WriteLine(ServerOptions.Usage);
    return 0;
}

if (options is null)
{
    Console.Error.WriteLine($"vantrel-server: {error}");
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

try
{
    await using var app = await ServerApp.StartAsync(options, CancellationToken.None);
    await app.WaitForShutdownAsync();
    return 0;
}
catch (ServerStartException e)
{
    Console.Error.WriteLine($"vantrel-server: {e.Message}");
    return 1;
}
