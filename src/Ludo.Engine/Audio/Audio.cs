using Ludo.Engine.Core;

namespace Ludo.Engine.Audio;

/// <summary>
/// The audio output of the current context. The desktop host installs a real one; a context without one gets a silent
/// output on first use.
/// </summary>
public static class Audio
{
    public static IAudioOutput Output => For(EngineContext.Current);

    public static IAudioOutput For(EngineContext context) => context.Get<IAudioOutput>() ?? Install(context, new SilentAudioOutput());

    /// <summary>Makes <paramref name="output"/> the context's output and updates it every frame on real time.</summary>
    public static IAudioOutput Install(EngineContext context, IAudioOutput output)
    {
        if (context.Get<IAudioOutput>() is null) context.AddSystem(new Updater(context));
        context.Set(output);
        return output;
    }

    private sealed class Updater(EngineContext context) : IFrameSystem
    {
        public void Update(GameTime time) => context.Get<IAudioOutput>()?.Update(time.UnscaledDeltaTime);
    }
}
