using Ludo.Desktop.Hosting;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Gallery;
using Ludo.Engine.Scenes;

// Flags: --gallery opens the widget gallery (with --ui, the UI framework's pages: screens, dialogs, styles, languages,
// sounds); --screenshot PATH saves a frame to PATH and exits (after
// --screenshot-frames N frames, default 30); --smoke-tour FOLDER walks through the intro saving a picture of each
// screen; --rewards-tour FOLDER claims a daily reward and spins the fortune wheel, saving pictures; --room-tour
// create|join FOLDER [--room-tour-turns N | --room-tour-to-end] plays a private room with another copy of the app (see RoomTour);
// --invite-tour host|guest FOLDER [--room-tour-turns N] follows, invites and plays with another copy (see InviteTour);
// --match-tour FOLDER plays an offline match and stays open (see MatchTour); --resume-tour FOLDER plays an offline match
// until it is killed, or continues it after a kill (see ResumeTour); --achievements-tour FOLDER plays offline
// matches until a win and pictures the achievements window before and after (see AchievementsTour); --replay-tour
// FOLDER plays an offline match, then watches its replay from the profile window (see ReplayTour); --bench-tour
// SECONDS marks the start-up, idles on the menu and plays a match for the desktop benchmark (see BenchTour).
// Settings: see README ("Configuration"). --write-icon PATH [SIZE] saves the application icon as a PNG and exits (no window).
if (Array.IndexOf(args, "--write-icon") is var iconAt and >= 0)
{
    if (iconAt + 1 >= args.Length)
    {
        Console.Error.WriteLine("Ludo: use --write-icon PATH [SIZE].");
        return 2;
    }
    var size = iconAt + 2 < args.Length && int.TryParse(args[iconAt + 2], out var s) && s is >= 16 and <= 1024 ? s : 256;
    var image = Ludo.Engine.Desktop.Graphics.SpriteRasterizer.Shared.Get(Zorvik.Art.AppIconArt.Icon(size));
    using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(args[iconAt + 1], png.ToArray());
    return 0;
}
var gallery = args.Contains("--gallery");
var window = new DesktopOptions { ScreenshotPath = Flag("--screenshot") };
if (int.TryParse(Flag("--screenshot-frames"), out var frames) && frames > 0) window = window with { ScreenshotAfterFrames = frames };
if (gallery)
{
    var context = new EngineContext("gallery");
    var host = new DesktopHost(context, window with { Title = "Ludo - widget gallery" });
    host.Started += () =>
    {
        var scenes = SceneManager.Current;
        GalleryScene.Register(scenes);
        Zorvik.UiGalleryPages.Register(scenes);
        scenes.Load(args.Contains("--ui") ? Zorvik.UiGalleryPages.SCENE_NAME : GalleryScene.NAME);
    };
    host.Run();
    return 0;
}

// A two-window tour's folder follows its side; the settings parser would read it as a switch of its own.
var roomTour = Array.IndexOf(args, "--room-tour");
var inviteTour = Array.IndexOf(args, "--invite-tour");
var pairedTour = Math.Max(roomTour, inviteTour);
var settingsArgs = pairedTour >= 0 && pairedTour + 2 < args.Length ? args.Where((_, i) => i != pairedTour + 2).ToArray() : args;
DesktopSettings settings;
try
{
    settings = DesktopSettings.Load(settingsArgs);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"Ludo: {e.Message}");
    return 2;
}
IDesktopTour? tour = Flag("--smoke-tour") is { } folder ? new SmokeTour(folder)
    : Flag("--rewards-tour") is { } rewardsFolder ? new RewardsTour(rewardsFolder)
    : Flag("--match-tour") is { } matchFolder ? new MatchTour(matchFolder)
    : Flag("--resume-tour") is { } resumeFolder ? new ResumeTour(resumeFolder)
    : Flag("--achievements-tour") is { } achievementsFolder ? new AchievementsTour(achievementsFolder)
    : Flag("--replay-tour") is { } replayFolder ? new ReplayTour(replayFolder) : null;
if (Flag("--bench-tour") is { } benchSeconds)
{
    if (!float.TryParse(benchSeconds, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
    {
        Console.Error.WriteLine("Ludo: use --bench-tour SECONDS (0 or more).");
        return 2;
    }
    tour = new BenchTour(seconds);
}
if (roomTour >= 0)
{
    if (roomTour + 2 >= args.Length || !Enum.TryParse<RoomTourRole>(args[roomTour + 1], ignoreCase: true, out var role) || !Enum.IsDefined(role))
    {
        Console.Error.WriteLine("Ludo: use --room-tour create|join FOLDER.");
        return 2;
    }
    var turns = int.TryParse(Flag("--room-tour-turns"), out var t) && t > 0 ? t : RoomTour.DEFAULT_TURNS;
    tour = new RoomTour(role, args[roomTour + 2], turns, toGameOver: Array.IndexOf(args, "--room-tour-to-end") >= 0);
}
else if (inviteTour >= 0)
{
    if (inviteTour + 2 >= args.Length || !Enum.TryParse<InviteTourRole>(args[inviteTour + 1], ignoreCase: true, out var side) || !Enum.IsDefined(side))
    {
        Console.Error.WriteLine("Ludo: use --invite-tour host|guest FOLDER.");
        return 2;
    }
    var turns = int.TryParse(Flag("--room-tour-turns"), out var t) && t > 0 ? t : InviteTour.DEFAULT_TURNS;
    tour = new InviteTour(side, args[inviteTour + 2], turns);
}
return await DesktopGame.RunAsync(settings, window, tour);

string? Flag(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
