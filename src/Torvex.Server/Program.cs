using Torvex.Server;

// Settings come from appsettings.json beside the program, TORVEX_* environment variables and
// --Name=value arguments, e.g. --Postgres="Host=db;Database=torvex;Username=torvex" --Urls=http://0.0.0.0:8080
var config = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("TORVEX_")
    .AddCommandLine(args)
    .Build();
var options = new TorvexServerOptions();
config.Bind(options);

RunningServer server;
try
{
    server = await TorvexServer.StartAsync(options);
}
catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
{
    Console.Error.WriteLine("torvex server: " + e.Message);
    return 2;
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or System.Net.Sockets.SocketException)
{
    // No database, or the address is taken: say which, without a stack trace.
    Console.Error.WriteLine("torvex server: could not start: " + e.Message);
    return 1;
}
Console.WriteLine("listening on " + server.Address);
await server.WaitForShutdownAsync();
await server.DisposeAsync();
return 0;
