using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Gallery;
using Ludo.Engine.Scenes;

// Flags: --gallery opens the widget gallery; --screenshot PATH saves a frame to PATH and exits.
var gallery = args.Contains("--gallery");
var at = Array.IndexOf(args, "--screenshot");
var screenshot = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
if (!gallery)
{
    Console.Error.WriteLine("Ludo: the game's start-up is not wired yet; run with --gallery to see the widget gallery.");
    return 2;
}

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
