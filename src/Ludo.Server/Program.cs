/*
 * Runs an admin command when "admin" comes first, otherwise the server until shutdown.
 */
using Ludo.Server;
using Ludo.Server.Backend.Admin;

if (args is ["admin", .. var adminArgs])
    return await AdminCommand.RunAsync(adminArgs, Console.Out, Console.Error);

var app = ServerHost.Build(args);
app.Run();
return 0;
