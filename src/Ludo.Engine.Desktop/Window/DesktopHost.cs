using System.Diagnostics;
using System.Runtime.InteropServices;
using Ludo.Engine.Audio;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Audio;
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Platform;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Graphics;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Raylib_cs;

namespace Ludo.Engine.Desktop.Window;

/// <summary>Timings of a window run.</summary>
public sealed record FrameStats(int Frames, double Seconds, double CpuSeconds, double UpdateSeconds, double BuildSeconds, double SubmitSeconds)
{
    private double BuildAndSubmitSeconds => UpdateSeconds + BuildSeconds + SubmitSeconds;

    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    /// <summary>Process CPU time per frame (all threads, the software GPU driver included).</summary>
    public double CpuMillisecondsPerFrame => Frames > 0 ? CpuSeconds * 1000 / Frames : 0;

    public double UpdateMilliseconds => Frames > 0 ? UpdateSeconds * 1000 / Frames : 0;
    public double BuildMilliseconds => Frames > 0 ? BuildSeconds * 1000 / Frames : 0;
    public double SubmitMilliseconds => Frames > 0 ? SubmitSeconds * 1000 / Frames : 0;

    /// <summary>Main-thread time per frame spent updating, building the draw list and submitting it.</summary>
    public double FrameWorkMilliseconds => Frames > 0 ? BuildAndSubmitSeconds * 1000 / Frames : 0;
}

/// <summary>
/// The desktop window of one context: a resizable raylib window that feeds the mouse and keyboard to the context's
/// input, runs its loop on real time, and draws the stage every frame. Escape is the back key (it does not close
/// the window); the close button and <see cref="PlatformServices.Quit"/> end the run.
/// </summary>
public sealed class DesktopHost
{
    private readonly EngineContext _context;
    private readonly DesktopOptions _options;
    private volatile bool _quit;

    public DesktopHost(EngineContext context, DesktopOptions options)
    {
        _context = context;
        _options = options;
        Loop = new GameLoop(context);
    }

    public GameLoop Loop { get; }

    /// <summary>Called once the window is open, with the context current (build the first scene here).</summary>
    public event Action? Started;

    /// <summary>Opens the window and runs until it closes; returns the run's timings.</summary>
    public FrameStats Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are also paced by the clock, for drivers (and virtual displays) that ignore vsync.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(_options.VSync ? (refresh >= 30 ? refresh : 60) : 0);

        var audio = _options.Audio ? RaylibAudioOutput.TryOpen() : null;
        Ludo.Engine.Audio.Audio.Install(_context, audio ?? (IAudioOutput)new SilentAudioOutput());
        _context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
        _context.Set<IImageDecoder>(new SkiaImageDecoder());
        _context.Platform = _context.Platform with
        {
            Clipboard = new RaylibClipboard(),
            UrlOpener = new XdgUrlOpener(),
            Quit = () => _quit = true,
        };
        var stage = Stage.For(_context);
        stage.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        using var textures = new TextureCache(SpriteRasterizer.Shared, TextLayoutEngine.Shared);
        var renderer = new RaylibRenderer(textures);
        var input = new RaylibInput();
        var list = new DrawList();
        var frames = 0;
        double update = 0, build = 0, submit = 0;
        var clock = Stopwatch.StartNew();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        // Ctrl+C in the terminal and SIGTERM (a logout, a service manager, kill) end the run as the close button does,
        // so the game saves and shuts down in order instead of being killed later.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, EndRun);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, EndRun);
        using var quitSignal = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, EndRun);
        try
        {
            _context.Run(() => Started?.Invoke());
            while (!_quit && !Raylib.WindowShouldClose())
            {
                var t0 = Stopwatch.GetTimestamp();
                if (_options.WindowPresence is { } presence)
                {
                    using (_context.Enter()) presence(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
                }
                else stage.SetInBackground(Raylib.IsWindowMinimized());
                stage.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Poll(stage.Input);
                Loop.Tick(Math.Min(Raylib.GetFrameTime(), 0.1f));
                var t1 = Stopwatch.GetTimestamp();
                _context.Run(() => SceneRenderer.Build(stage.Root, list));
                var t2 = Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(Byte(_options.Background.R), Byte(_options.Background.G), Byte(_options.Background.B), (byte)255));
                renderer.Draw(list);
                frames++;
                if (_options.ScreenshotPath is { } path && frames >= _options.ScreenshotAfterFrames)
                {
                    SaveScreenshot(path);
                    _quit = true;
                }
                if (_options.MaxFrames > 0 && frames >= _options.MaxFrames) _quit = true;
                update += Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
                build += Stopwatch.GetElapsedTime(t1, t2).TotalSeconds;
                submit += Stopwatch.GetElapsedTime(t2).TotalSeconds;
                Raylib.EndDrawing();
                textures.EndFrame();
                if (frames == _options.WarmupFrames && frames > 0)
                {
                    update = build = submit = 0;
                    clock.Restart();
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                }
            }
        }
        finally
        {
            audio?.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
        return new FrameStats(frames - Math.Min(frames, _options.WarmupFrames), clock.Elapsed.TotalSeconds, cpu, update, build, submit);
    }

    private void EndRun(PosixSignalContext signal)
    {
        signal.Cancel = true;
        _quit = true;
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path)) EngineLog.Error($"Could not write the screenshot to {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
