/*
 * Starts the server as a child process, puts it under load, sends SIGTERM and checks that it winds
 * down in order. One room client stays connected while eight senders request /health in a loop.
 * After the signal the client must be told to reconnect, no request may fail other than by a
 * refused connection, and the process must exit with code 0. The signal is sent only once the
 * server has answered enough requests to show that the load is running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ludo.Rooms.Protocol;
using Ludo.Server.Tests.Rooms;

namespace Ludo.Server.Tests.Operations;

/// <summary>The server executable in a process of its own, stopped by SIGTERM as a service manager stops it.</summary>
public class GracefulShutdownTests
{
    /// <summary>
    /// The C library call returns 0 when the signal was sent, which the test asserts.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGTERM = 15;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// HttpClient wraps the socket error in other exceptions, so the whole inner chain is searched.
    /// </summary>
    private static bool Refused(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
            if (inner is SocketException { SocketErrorCode: SocketError.ConnectionRefused })
                return true;
        return false;
    }

    [SkippableFact]
    public async Task Sigterm_finishes_requests_in_flight_and_tells_room_clients_to_reconnect()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sends a POSIX signal");
        var port = FreePort();
        var data = Path.Combine(Path.GetTempPath(), "ludo-shutdown-tests", Guid.NewGuid().ToString("N"));
        var server = Path.Combine(AppContext.BaseDirectory, "Ludo.Server.dll");
        // Warning level keeps the captured log short, while the lifetime messages stay visible for
        // failure reports.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { server, $"--Urls=http://127.0.0.1:{port}", $"--Backend:DataFolder={data}", "--Backend:VerifyRoomTickets=false",
                "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // The two streams raise their events on pool threads, possibly at once, and StringBuilder
        // is not thread-safe.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Reading both streams continuously also keeps the child from blocking on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var health = new Uri($"http://127.0.0.1:{port}/health");
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (true)
            {
                // Refused connections are normal until the server listens, so they lead to another
                // attempt. An early exit or the 60-second deadline ends the wait with the captured
                // output.
                try { if ((await http.GetAsync(health)).IsSuccessStatusCode) break; }
                catch (HttpRequestException) { }
                Assert.False(process.HasExited, "the server exited at start:\n" + output);
                Assert.True(DateTime.UtcNow < deadline, "the server did not answer /health:\n" + output);
                await Task.Delay(200);
            }

            await using var member = await RawRoomClient.ConnectAsync(new Uri($"ws://127.0.0.1:{port}{RoomsProtocol.PATH}"), "stay");
            // Puts the client in a room, so the shutdown meets a connected member and not just an
            // idle socket.
            await member.CreateAsync(null, new RoomOptions(2, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));

            // Senders keep requests in flight until the server no longer takes connections.
            long succeeded = 0, refused = 0;
            var lost = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var senders = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                // A sender ends only on a refused connection, the sign that the listener is
                // closed. Another status or error, such as a connection cut in mid-request, is
                // recorded in lost, and the loop goes on.
                while (true)
                {
                    try
                    {
                        using var response = await http.GetAsync(health);
                        if (response.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref succeeded);
                        else lost.Enqueue($"status {(int)response.StatusCode}");
                    }
                    catch (Exception e) when (Refused(e))
                    {
                        Interlocked.Increment(ref refused);
                        return;
                    }
                    catch (Exception e)
                    {
                        lost.Enqueue(e.GetBaseException().Message);
                    }
                }
            })).ToArray();

            var warmUp = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // Fifty successes ensure that requests are flowing when the signal arrives; a failure
            // before that point would not be the shutdown's doing, so it stops the test here.
            while (Interlocked.Read(ref succeeded) < 50)
            {
                Assert.True(DateTime.UtcNow < warmUp && lost.IsEmpty, $"requests failed before the stop: {lost.FirstOrDefault()}\n{output}");
                await Task.Delay(20);
            }
            Assert.Equal(0, kill(process.Id, SIGTERM));

            var (status, reason) = await member.ClosedAsync();
            Assert.Equal(CloseReason.RECONNECT_ELSEWHERE, (int?)status);
            Assert.Contains("reconnect", reason);
            // The time limits turn a server that keeps listening or never exits into a failure
            // instead of a hang.
            await Task.WhenAll(senders).WaitAsync(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.True(lost.IsEmpty, $"{lost.Count} requests lost, first: {lost.FirstOrDefault()}\n{output}");
            Assert.Equal(0, process.ExitCode);
            // Each of the eight senders counts one refusal before it returns, so the total shows
            // that they all ended that way.
            Assert.Equal(8, refused);
        }
        finally
        {
            // Reached with a live process only when the test failed earlier; killing it keeps the
            // server from outliving the test.
            if (!process.HasExited) process.Kill();
            // A missing folder also raises an IOException, so a server that failed before creating
            // it does not hide the real failure.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
