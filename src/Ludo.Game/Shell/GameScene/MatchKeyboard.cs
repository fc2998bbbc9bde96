using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>Keys 1 to 4 pick among the pawns lit for the current roll, in slot order, so a match can be played from the keyboard.</summary>
internal sealed class MatchKeyboard(GameManager game) : Component
{
    private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    protected override void Update()
    {
        var input = InputState.Current;
        for (var k = 0; k < Keys.Length; k++)
            if (input.GetKeyDown(Keys[k])) Choose(k);
    }

    /// <summary>Plays the <paramref name="index"/>-th lit pawn of the current seat, if there is one.</summary>
    public void Choose(int index)
    {
        if (game.currentGameState != GameManager.GameState.InGame) return;
        var lit = 0;
        foreach (var pawn in game.GetCurrentPlayer().pawns)
        {
            if (!pawn.isPlayable || !pawn.IsTapEnabled) continue;
            if (lit++ == index)
            {
                pawn.OnTapped();
                return;
            }
        }
    }
}
