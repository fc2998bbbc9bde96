using Ludo.Engine.Core;

namespace Zorvik;

public static partial class Game
{
    /// <summary>When set, styled components restyle themselves on <c>UpdateUI</c> while the game runs.</summary>
    public static bool modifyUIWhilePlaying
    {
        get => EngineContext.Current.GetOrCreate<StyleSwitches>().modifyUIWhilePlaying;
        set => EngineContext.Current.GetOrCreate<StyleSwitches>().modifyUIWhilePlaying = value;
    }

    private sealed class StyleSwitches
    {
        public bool modifyUIWhilePlaying;
    }
}
