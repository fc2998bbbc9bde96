using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Zorvik;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// What the first screens need and the window need not wait for, started on the thread pool as the app launches: the
/// synthesised sounds and music, and the fonts of the text engine (the system's font manager is slow to open).
/// </summary>
public static class StartupWarmUp
{
    public static void Start()
    {
        Run("sounds", SoundLibrary.Prepare);
        Run("fonts", () =>
        {
            foreach (var bold in new[] { false, true })
                TextLayoutEngine.Shared.Layout(new TextBlock("Ludo 0123456789", TextBlock.DEFAULT_FAMILY, 28f, Color.White, Bold: bold));
        });
    }

    private static void Run(string what, Action work) => Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Preparing the {what} in the background failed ({e.Message}); they are made when first needed.");
        }
    });
}
