using Zorvik;

namespace Ludo.Desktop.Hosting;

/// <summary>A scripted walk that drives the running game client for smoke tests.</summary>
public interface IDesktopTour
{
    /// <summary>Starts the walk once the client has started.</summary>
    void Attach(GameClient client);

    /// <summary>Told when the window has shown its first picture.</summary>
    void FirstFrameShown()
    {
    }

    /// <summary>Whether a step never came (the run then exits non-zero).</summary>
    bool Failed { get; }
}
