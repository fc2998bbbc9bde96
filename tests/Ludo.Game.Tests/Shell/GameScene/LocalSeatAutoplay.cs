using Ludo.Engine.Input;
using Zorvik;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.GameScene;

/// <summary>Plays the local seat of a running match from the keyboard, as a player who always takes the first lit pawn would.</summary>
internal static class LocalSeatAutoplay
{
    public const float FRAME = 1f / 60f;

    /// <summary>
    /// Plays until the match is over: Space when this device may roll, 1 for the first lit pawn, otherwise time runs on
    /// to the next event (bots, walks, the die). Returns the number of local rolls.
    /// </summary>
    public static int PlayToGameOver(GameClient client, int maxSteps = 400_000) =>
        PlayUntil(client, () => client.Context.Run(() => MatchController.instance!.currentGameState == MatchController.GameState.PostGame), maxSteps);

    /// <summary>Plays as <see cref="PlayToGameOver"/> does until <paramref name="done"/> holds; returns the number of local rolls.</summary>
    public static int PlayUntil(GameClient client, Func<bool> done, int maxSteps = 400_000)
    {
        var rolls = 0;
        for (var step = 0; step < maxSteps; step++)
        {
            if (done()) return rolls;
            var (canRoll, lit) = client.Context.Run(() =>
            {
                var match = MatchController.instance!;
                return (match.canRoll, match.GetCurrentPlayer().pawns.Any(p => p.isPlayable && p.IsTapEnabled));
            });
            if (canRoll)
            {
                Stroke(client, Key.Space);
                rolls++;
            }
            else if (lit) Stroke(client, Key.Digit1);
            else client.Loop.StepToNextEvent(0.5f);
        }
        throw new TimeoutException("The match did not get there.");
    }

    /// <summary>A press and release of <paramref name="key"/>, seen by the next frame.</summary>
    public static void Stroke(GameClient client, Key key)
    {
        client.Context.Run(() => InputState.Current.StrokeKey(key));
        client.Tick(FRAME);
    }
}
