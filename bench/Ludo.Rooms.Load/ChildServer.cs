/*
 * Hosts one of two WebSocket servers in a child process and lets the parent control its life
 * through standard input and output. RunAsync builds the chosen server, starts it, prints its
 * address and then waits for a line before stopping. The echo server does nothing but return
 * messages, which gives a baseline for the cost of the transport without room logic.
 */
using Ludo.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using System.Net.WebSockets;

namespace Ludo.Rooms.Load;

/// <summary>The measured server, in a process of its own so its CPU time is its own: our room service, or a bare echo.</summary>
internal static class ChildServer
{
    public static async Task RunAsync(string kind, LoadOptions options)
    {
        // Any kind other than "echo" builds the room server.
        var app = kind == "echo" ? BuildEcho() : BuildRooms(options);
        await app.StartAsync();
        // Read only after the start, when Urls holds the port the system picked in place of 0.
        var address = new Uri(app.Urls.First());
        var path = kind == "echo" ? "/echo" : Ludo.Rooms.Protocol.RoomsProtocol.PATH;
        // ChildProcess keeps only output lines that begin with its protocol words, so this prefix
        // must match its list.
        Console.WriteLine($"LISTENING ws://{address.Authority}{path}");
        // The parent ends this process when the run is over.
        await Console.In.ReadLineAsync();
        // Reached on any input line, and also when the input closes, since the read then returns
        // null.
        await app.StopAsync();
    }

    private static WebApplication BuildRooms(LoadOptions options)
    {
        // A new folder per process, so nodes started side by side don't share files.
        var dataFolder = Path.Combine(Path.GetTempPath(), "ludo-rooms-load", Guid.NewGuid().ToString("N"));
        return ServerHost.Build([], builder =>
        {
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            // The load clients are rooms-only guests without backend accounts.
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Backend:DataFolder"] = dataFolder,
                ["Backend:VerifyRoomTickets"] = "false",
            });
            // A node of a cluster: the nodes share one PostgreSQL database for the backend and the membership.
            if (options.Database is { } database)
            {
                // Added after the settings above, so a value here would win over the same key
                // there. The key comes from the options, so the parent can hand every node the
                // same one.
                builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
                {
                    ["Cluster:Clustering"] = "AdoNet",
                    ["ConnectionStrings:Backend"] = database,
                    ["Backend:CustomIdKey"] = options.CustomIdKey,
                });
            }
        });
    }

    private static WebApplication BuildEcho()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        // Zero turns off keep-alive frames, so the echo sends only the replies.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map("/echo", async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[64 * 1024];
            try
            {
                while (true)
                {
                    // Restarts for each message, while the inner loop appends its fragments:
                    // pieces of 1000 and 500 bytes land at offsets 0 and 1000 and go back as one
                    // message of 1500.
                    var length = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                        length += result.Count;
                    } while (!result.EndOfMessage);
                    // Checked before the send, so a close frame is not echoed as text.
                    if (result.MessageType == WebSocketMessageType.Close) break;
                    await socket.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Text, true, CancellationToken.None);
                }
            }
            catch (WebSocketException)
            {
            }
        });
        return app;
    }
}
