using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Server.Tests.Backend.Console;

/// <summary>
/// Debian's chromium, headless, driven over its DevTools protocol: open a page, run a line of script in it, take a
/// screenshot. Found through the LUDO_CHROMIUM setting or on PATH; sandboxed unless the tests run as root.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string SETTING = "LUDO_CHROMIUM";
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket;
    private int _nextId;

    private HeadlessChromium(Process process, string profile, ClientWebSocket socket)
    {
        _process = process;
        _profile = profile;
        _socket = socket;
    }

    /// <summary>The browser to run, or null when none is installed.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(SETTING) is { Length: > 0 } configured)
            return configured;
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .SelectMany(folder => new[] { "chromium", "chromium-browser" }.Select(name => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }

    public static async Task<HeadlessChromium> StartAsync(string program, int width = 1280, int height = 900)
    {
        var profile = Directory.CreateTempSubdirectory("ludo-chromium-").FullName;
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[]
                 {
                     "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-dev-shm-usage", "--hide-scrollbars", $"--window-size={width},{height}",
                     $"--user-data-dir={profile}", "--remote-debugging-port=0", "about:blank",
                 })
            start.ArgumentList.Add(argument);
        // Chromium's sandbox refuses to start as root; anyone else keeps it.
        if (Environment.UserName == "root")
            start.ArgumentList.Insert(0, "--no-sandbox");
        var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();

        // Chromium writes its port into the profile once it listens.
        var portFile = Path.Combine(profile, "DevToolsActivePort");
        var deadline = DateTime.UtcNow + WAIT;
        while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"{program} did not open its debugging port.");
            await Task.Delay(50);
        }
        var port = File.ReadAllLines(portFile)[0];
        using var http = new HttpClient();
        var targets = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
        var page = targets.First(t => t!["type"]!.GetValue<string>() == "page")!;
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(page["webSocketDebuggerUrl"]!.GetValue<string>()), new CancellationTokenSource(WAIT).Token);
        var browser = new HeadlessChromium(process, profile, socket);
        await browser.SendAsync("Page.enable");
        return browser;
    }

    /// <summary>Opens an address and waits until the page has loaded.</summary>
    public async Task NavigateAsync(Uri address)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = address.ToString() });
        await WaitForLoadAsync();
    }

    /// <summary>Runs a script expression in the page and returns its value as text.</summary>
    public async Task<string?> EvaluateAsync(string expression)
    {
        var result = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        if (result["exceptionDetails"] is { } failure)
            throw new InvalidOperationException($"Script failed: {failure.ToJsonString()}");
        return result["result"]?["value"]?.ToString();
    }

    /// <summary>Runs a script that leads to another page (a form submit) and waits for that page.</summary>
    public async Task SubmitAsync(string expression)
    {
        var before = await EvaluateAsync("performance.timeOrigin");
        await EvaluateAsync(expression);
        var deadline = DateTime.UtcNow + WAIT;
        while (await EvaluateAsync("performance.timeOrigin") == before)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The form led to no new page.");
            await Task.Delay(20);
        }
        await WaitForLoadAsync();
    }

    /// <summary>A PNG of the whole page.</summary>
    public async Task<byte[]> ScreenshotAsync()
    {
        var result = await SendAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png", ["captureBeyondViewport"] = true });
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    private async Task WaitForLoadAsync()
    {
        var deadline = DateTime.UtcNow + WAIT;
        while (await EvaluateAsync("document.readyState") != "complete")
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The page did not finish loading.");
            await Task.Delay(20);
        }
    }

    private async Task<JsonNode> SendAsync(string method, JsonObject? parameters = null)
    {
        var id = ++_nextId;
        var command = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        using var timeout = new CancellationTokenSource(WAIT);
        await _socket.SendAsync(Encoding.UTF8.GetBytes(command.ToJsonString()), WebSocketMessageType.Text, true, timeout.Token);
        while (true)
        {
            var message = await ReceiveAsync(timeout.Token);
            if (message["id"]?.GetValue<int>() != id)
                continue; // an event, or the answer to an earlier command
            if (message["error"] is { } error)
                throw new InvalidOperationException($"{method} failed: {error.ToJsonString()}");
            return message["result"]!;
        }
    }

    private async Task<JsonNode> ReceiveAsync(CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        ValueWebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(chunk.AsMemory(), cancellationToken);
            buffer.Write(chunk, 0, result.Count);
        } while (!result.EndOfMessage);
        return JsonNode.Parse(buffer.ToArray())!;
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Chromium's helpers may still hold a file for a moment; the folder is in the temp area.
        }
    }
}
