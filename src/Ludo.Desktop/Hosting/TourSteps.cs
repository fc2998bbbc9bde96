using Ludo.Engine.Core;
using Zorvik;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The steps of a scripted tour, run one at a time from the frame loop: each waits until its screen is ready and still
/// (no screen transition, no loading box) for <see cref="SETTLE_SECONDS"/>, optionally saves a picture, then acts. A
/// step that is not ready within the time-out fails the tour: it logs which step never came, saves what the screen
/// shows as <paramref name="failurePicture"/> and quits the app.
/// </summary>
public sealed class TourSteps(EngineContext context, string tourName, string pictureFolder, float timeoutSeconds, string failurePicture)
{
    /// <summary>Seconds a screen is left to settle before its picture is taken.</summary>
    public const float SETTLE_SECONDS = 0.8f;

    private readonly Queue<(string Name, Func<bool> Ready, Action Then, string? Picture)> _steps = new();
    private float _readyFor;
    private float _waited;

    /// <summary>Whether a step timed out.</summary>
    public bool Failed { get; private set; }

    /// <summary>Adds a step; <paramref name="picture"/> names the PNG (without extension) saved before it acts.</summary>
    public void Add(string name, Func<bool> ready, Action then, string? picture = null) => _steps.Enqueue((name, ready, then, picture));

    public void Update(GameTime time)
    {
        if (_steps.Count == 0) return;
        _waited += time.UnscaledDeltaTime;
        var (name, ready, then, picture) = _steps.Peek();
        if (_waited > timeoutSeconds)
        {
            Fail($"the step '{name}' never came");
            return;
        }
        if (!ready() || Game.tweeningUI || DialogBox.showingLoadingScreen)
        {
            _readyFor = 0;
            return;
        }
        _readyFor += time.UnscaledDeltaTime;
        if (_readyFor < SETTLE_SECONDS) return;
        _steps.Dequeue();
        _readyFor = 0;
        _waited = 0;
        if (picture is not null) Picture(picture);
        then();
    }

    /// <summary>Restarts the current step's time-out, so that a step spanning a whole match is bounded by each stretch without progress.</summary>
    public void Progressed() => _waited = 0;

    /// <summary>Saves the live scene as <paramref name="name"/>.png in the tour's folder.</summary>
    public void Picture(string name) => ScenePicture.Save(context, Path.Combine(pictureFolder, name + ".png"));

    /// <summary>Writes a file another copy of the app waits for, so that it never reads half of it.</summary>
    public static void WriteFile(string path, string text)
    {
        File.WriteAllText(path + ".tmp", text);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>Stops the tour as failed and quits the app.</summary>
    public void Fail(string why)
    {
        EngineLog.Error($"{tourName}: {why}.");
        Console.Error.WriteLine($"{tourName}: {why}.");
        Failed = true;
        _steps.Clear();
        Picture(failurePicture);
        context.Platform.Quit();
    }
}
