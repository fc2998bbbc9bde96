using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Plays the local seat of a match as a player would: the roll button when it is lit, then the first pawn lit for the
/// roll, each after a glance of <see cref="THINK_SECONDS"/>.
/// </summary>
public sealed class OwnSeatPlayer
{
    public const float THINK_SECONDS = 0.4f;

    private float _thinking;

    public void Update(Match? match, float deltaTime)
    {
        Action? act = null;
        if (match is { currentGameState: Match.GameState.InGame } && match.GetCurrentPlayer() == match.GetLocalPlayer())
        {
            if (match.canRoll && !match.rolledThisRound) act = match.OnRollTheDice;
            else if (match.GetCurrentPlayer().pawns.FirstOrDefault(p => p.isPlayable && p.IsTapEnabled) is { } pawn) act = pawn.OnTapped;
        }
        if (act is null)
        {
            _thinking = 0;
            return;
        }
        if ((_thinking += deltaTime) < THINK_SECONDS) return;
        _thinking = 0;
        act();
    }
}
