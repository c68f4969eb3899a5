/*
 * Picks one of three runs from the arguments: an admin command, the help text, or the server until
 * shutdown; the outcome becomes the exit code.
 */
using Lanternfall.Server.Admin;
using Lanternfall.Server.Hosting;

// Tested before the help flags, so "admin --help" goes to the admin commands.
if (args.Length > 0 && args[0] == "admin")
    return await AdminCommands.RunAsync(args[1..], Console.Out);
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.Out.Write(AdminCommands.ServerHelp);
    Console.Out.Write(await AdminCommands.UsageAsync());
    return 0;
}
try
{
    await using var app = await LanternfallServer.CreateAsync(args);
    await app.StartAsync();
    foreach (var url in app.Urls)
        Console.WriteLine($"Lanternfall server listening on {url}");
    await app.WaitForShutdownAsync();
    return 0;
}
catch (ServerConfigurationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

public partial class Program;
