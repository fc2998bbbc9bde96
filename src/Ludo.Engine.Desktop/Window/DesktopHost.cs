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

/// <summary>Timings of a window run: <see cref="Frames"/> loop frames, of which <see cref="DrawnFrames"/> were drawn.</summary>
public sealed record FrameStats(int Frames, int DrawnFrames, double Seconds, double CpuSeconds, double UpdateSeconds, double BuildSeconds, double SubmitSeconds)
{
    private double BuildAndSubmitSeconds => UpdateSeconds + BuildSeconds + SubmitSeconds;

    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public double DrawnFramesPerSecond => Seconds > 0 ? DrawnFrames / Seconds : 0;

    /// <summary>Process CPU time per frame (all threads, the software GPU driver included).</summary>
    public double CpuMillisecondsPerFrame => Frames > 0 ? CpuSeconds * 1000 / Frames : 0;

    public double UpdateMilliseconds => Frames > 0 ? UpdateSeconds * 1000 / Frames : 0;
    public double BuildMilliseconds => Frames > 0 ? BuildSeconds * 1000 / Frames : 0;
    public double SubmitMilliseconds => DrawnFrames > 0 ? SubmitSeconds * 1000 / DrawnFrames : 0;

    /// <summary>Main-thread time per frame spent updating, building the draw list and submitting it.</summary>
    public double FrameWorkMilliseconds => Frames > 0 ? BuildAndSubmitSeconds * 1000 / Frames : 0;
}

/// <summary>
/// The desktop window of one context: a resizable raylib window that feeds the mouse and keyboard to the context's
/// input, runs its loop on real time at the display's rate, and draws the stage when its picture changes (see
/// <see cref="RedrawPolicy"/>). Escape is the back key (it does not close the window); the close button and
/// <see cref="PlatformServices.Quit"/> end the run.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The longest frame the game is told of (a stall, a debugger), so that nothing jumps far ahead.</summary>
    private const double MAX_FRAME_SECONDS = 0.1;

    private readonly Task<EngineContext> _context;
    private readonly DesktopOptions _options;
    private volatile bool _quit;

    public DesktopHost(EngineContext context, DesktopOptions options) : this(Task.FromResult(context), options)
    {
    }

    /// <summary>A host whose context is still being made (on another thread) while the window opens.</summary>
    public DesktopHost(Task<EngineContext> context, DesktopOptions options)
    {
        _context = context;
        _options = options;
    }

    /// <summary>Called once the window is open, with the context current (build the first scene here).</summary>
    public event Action? Started;

    /// <summary>Called once the window has shown its first picture.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Opens the window and runs until it closes; returns the run's timings.</summary>
    public FrameStats Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Multisample && !SoftwareRendering.Expected()) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself: frames with nothing new skip raylib's end of frame, where its own pacing lives.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(_options.VSync ? DisplayRate() : 0);
        var context = _context.GetAwaiter().GetResult();
        var loop = new GameLoop(context);

        var audio = _options.Audio ? RaylibAudioOutput.TryOpen() : null;
        Ludo.Engine.Audio.Audio.Install(context, audio ?? (IAudioOutput)new SilentAudioOutput());
        context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
        context.Set<IImageDecoder>(new SkiaImageDecoder());
        context.Platform = context.Platform with
        {
            Clipboard = new RaylibClipboard(),
            UrlOpener = new XdgUrlOpener(),
            Quit = () => _quit = true,
        };
        var stage = Stage.For(context);
        stage.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        using var textures = new TextureCache(SpriteRasterizer.Shared, TextLayoutEngine.Shared);
        var renderer = new RaylibRenderer(textures);
        var input = new RaylibInput();
        var list = new DrawList();
        var shown = new DrawList();
        var redraw = new RedrawPolicy();
        int frames = 0, drawn = 0;
        var firstShown = false;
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
            context.Run(() => Started?.Invoke());
            var last = Stopwatch.GetTimestamp();
            while (!_quit && !Raylib.WindowShouldClose())
            {
                var t0 = Stopwatch.GetTimestamp();
                var minimized = Raylib.IsWindowMinimized();
                var focused = Raylib.IsWindowFocused();
                if (_options.WindowPresence is { } presence)
                {
                    using (context.Enter()) presence(minimized, focused);
                }
                else stage.SetInBackground(minimized);
                var size = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                stage.Resize((int)size.X, (int)size.Y);
                input.Poll(stage.Input);
                loop.Tick((float)Math.Min(Stopwatch.GetElapsedTime(last, t0).TotalSeconds, MAX_FRAME_SECONDS));
                last = t0;
                var t1 = Stopwatch.GetTimestamp();
                context.Run(() => SceneRenderer.Build(stage.Root, list));
                var t2 = Stopwatch.GetTimestamp();
                frames++;
                var screenshot = _options.ScreenshotPath is not null && frames >= _options.ScreenshotAfterFrames;
                if (!minimized && (screenshot || redraw.ShouldDraw(list.LooksLike(shown, RedrawPolicy.TOLERANCE_PIXELS), size, focused, t2)))
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Raylib_cs.Color(Byte(_options.Background.R), Byte(_options.Background.G), Byte(_options.Background.B), (byte)255));
                    renderer.Draw(list);
                    if (screenshot)
                    {
                        SaveScreenshot(_options.ScreenshotPath!);
                        _quit = true;
                    }
                    submit += Stopwatch.GetElapsedTime(t2).TotalSeconds;
                    Raylib.EndDrawing();
                    textures.EndFrame();
                    (list, shown) = (shown, list);
                    drawn++;
                    if (!firstShown)
                    {
                        firstShown = true;
                        FirstFrameShown?.Invoke();
                    }
                }
                else Raylib.PollInputEvents();
                if (_options.MaxFrames > 0 && frames >= _options.MaxFrames) _quit = true;
                update += Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
                build += Stopwatch.GetElapsedTime(t1, t2).TotalSeconds;
                if (frames == _options.WarmupFrames && frames > 0)
                {
                    update = build = submit = 0;
                    drawn = 0;
                    clock.Restart();
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                }
                pacer.Wait();
            }
        }
        finally
        {
            audio?.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
        return new FrameStats(frames - Math.Min(frames, _options.WarmupFrames), drawn, clock.Elapsed.TotalSeconds, cpu, update, build, submit);
    }

    /// <summary>The monitor's refresh rate, or 60 where the display does not tell (virtual displays).</summary>
    private static int DisplayRate()
    {
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh >= 30 ? refresh : 60;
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
