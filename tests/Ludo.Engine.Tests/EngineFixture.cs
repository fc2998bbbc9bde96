using Ludo.Engine.Core;

namespace Ludo.Engine.Tests;

/// <summary>A fresh context and loop, entered on the test's thread for the test's lifetime.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly EngineContext.Scope _scope;

    protected EngineTest()
    {
        Context = new EngineContext("test");
        Loop = new GameLoop(Context);
        _scope = Context.Enter();
    }

    protected EngineContext Context { get; }
    protected GameLoop Loop { get; }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    protected void Advance(float seconds, float step = 1f / 60f)
    {
        var target = Context.Time.UnscaledTime + seconds - 1e-9;
        while (Context.Time.UnscaledTime < target) Loop.Tick(Math.Min(step, (float)(target - Context.Time.UnscaledTime) + 1e-7f));
    }

    public void Dispose()
    {
        _scope.Dispose();
        GC.SuppressFinalize(this);
    }
}
