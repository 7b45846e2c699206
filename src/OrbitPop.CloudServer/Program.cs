/*
 * Parses the arguments once, then runs the load test, an admin command or the web server, in that
 * order of precedence.
 */
using OrbitPop.CloudServer;
using OrbitPop.CloudServer.Admin;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AdminCommands.Usage);
    return 2;
}

// Matches that single word only, and must precede the next branch, which would open the store
// first.
if (options.Command is ["loadtest"])
{
    try { return await OrbitPop.CloudServer.Load.LoadCommand.RunAsync(options, Console.Out); }
    catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
}

if (options.Command.Count > 0)
{
    await using var store = options.OpenStore();
    return await AdminCommands.RunAsync(options.Command, store, Console.Out, Console.Error);
}

await using var app = await CloudServerApp.BuildAsync(options);
await app.RunAsync();
return 0;
