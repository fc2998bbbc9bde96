/*
 * Renders a fixed grid of turning images and still captions without vertical sync, then judges the
 * figures the host returns. Build runs from the host's Started event, and Run blocks until the
 * frame limit is reached. The exit code is 0 only if both the frame rate and the main-thread work
 * meet their goals, so a script can use it as a check.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

// Draws a scene of 500 visible nodes (250 images, 250 texts) through the desktop backend as fast as it can and
// reports frames per second and CPU time per frame. Run it under a display (xvfb-run -a on a headless machine).
const int NODES = 500;
const int FRAMES = 1200;
const int WARMUP = 120;
const double GOAL_FPS = 60;
const double GOAL_CPU_MS = 4;

// A first argument that isn't a number, such as --no-msaa, leaves the default frame count.
var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : FRAMES;
var multisample = !args.Contains("--no-msaa");
var context = new EngineContext("render-bench");
// The limit includes the warm-up: by default 1200 + 120 = 1320 frames.
var host = new DesktopHost(context, new DesktopOptions { Title = "Render benchmark", VSync = false, MaxFrames = frames + WARMUP, WarmupFrames = WARMUP, Audio = false, Multisample = multisample });
// Must be attached before Run, which raises the event and returns only at the end.
host.Started += () => Build(Stage.Current.ScenesRoot);
var stats = host.Run();

Console.WriteLine($"{NODES} visible nodes (images and texts), {stats.Frames} frames in {stats.Seconds:0.00} s, multisampling {(multisample ? "on" : "off")}");
Console.WriteLine($"frames per second:           {stats.FramesPerSecond,8:0.0}   (goal >= {GOAL_FPS})");
Console.WriteLine($"process CPU per frame:       {stats.CpuMillisecondsPerFrame,8:0.00} ms (all threads, software GPU driver included)");
Console.WriteLine($"update+draw-list+submit:     {stats.FrameWorkMilliseconds,8:0.00} ms on the main thread (goal < {GOAL_CPU_MS} ms)");
Console.WriteLine($"  update {stats.UpdateMilliseconds:0.00} ms, draw list {stats.BuildMilliseconds:0.00} ms, GPU submit {stats.SubmitMilliseconds:0.00} ms");
return stats.FramesPerSecond >= GOAL_FPS && stats.FrameWorkMilliseconds < GOAL_CPU_MS ? 0 : 1;

static void Build(Node parent)
{
    var root = parent.AddChild(new Node("bench")).Stretch();
    // One sprite is shared by all the images, which differ only in tint and rotation.
    var tile = new Sprite("bench-tile", 64, 64, c =>
    {
        c.FillRoundedRect(2, 2, 60, 60, 12, Color.FromHex("#2E7DF6"));
        c.FillCircle(32, 32, 14, Color.White);
    });
    var columns = 25;
    // Each pass adds an image and a text, so 250 passes give the 500 nodes in 10 rows of 25.
    for (var i = 0; i < NODES / 2; i++)
    {
        // Column and row come from the remainder and quotient: i = 30 is column 5, row 1, so x =
        // 258 and y = 78.
        var x = 8 + i % columns * 50;
        var y = 8 + i / columns * 70;
        var image = root.AddChild(new Node($"image{i}"));
        image.SetRect(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x + 20, y + 20), new Vector2(40, 40));
        // The tint cycles through seven steps from white, 0 to 6/7 of the way to the second
        // colour.
        image.AddComponent(new Image { Sprite = tile, Color = Color.Lerp(Color.White, Color.FromHex("#FFB300"), i % 7 / 7f) });
        image.AddComponent(new Spinner(i));
        var text = root.AddChild(new Node($"text{i}"));
        text.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y + 42), new Vector2(48, 24));
        text.AddComponent(new Label { Text = $"#{i}", FontSize = 16, Color = Color.White, HorizontalAlignment = Ludo.Engine.Text.HorizontalAlignment.Center });
    }
}

/// <summary>Turns its node a little each frame so the transforms change like an animated board.</summary>
internal sealed class Spinner(int seed) : Component
{
    /// <summary>
    /// The angle is computed from the clock and not accumulated, at 45 degrees per unit of time.
    /// The seed offsets each node: seed 10 at time 10 gives 460 % 360 = 100.
    /// </summary>
    protected override void Update() => Node.LocalRotation = (float)(Context.Time.Time * 45 + seed) % 360;
}
