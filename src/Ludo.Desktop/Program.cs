using Ludo.Desktop.Hosting;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Gallery;
using Ludo.Engine.Scenes;

// Flags: --gallery opens the widget gallery; --screenshot PATH saves a frame to PATH and exits (after
// --screenshot-frames N frames, default 30); --smoke-tour FOLDER walks through the intro saving a picture of each
// screen. Settings: see README ("Configuration").
var gallery = args.Contains("--gallery");
var screenshot = Flag("--screenshot");
if (gallery)
{
    var context = new EngineContext("gallery");
    var host = new DesktopHost(context, new DesktopOptions { Title = "Ludo - widget gallery", ScreenshotPath = screenshot });
    host.Started += () =>
    {
        var scenes = SceneManager.Current;
        GalleryScene.Register(scenes);
        scenes.Load(GalleryScene.NAME);
    };
    host.Run();
    return 0;
}

DesktopSettings settings;
try
{
    settings = DesktopSettings.Load(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"Ludo: {e.Message}");
    return 2;
}
var tour = Flag("--smoke-tour") is { } folder ? new SmokeTour(folder) : null;
var window = new DesktopOptions { ScreenshotPath = screenshot };
if (int.TryParse(Flag("--screenshot-frames"), out var frames) && frames > 0) window = window with { ScreenshotAfterFrames = frames };
return await DesktopGame.RunAsync(settings, window, tour);

string? Flag(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
