using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Plays the local seat for a tour as a player would: the roll button when it is lit, then the first pawn lit for the
/// roll, each after <paramref name="thinkSeconds"/> of real time, as a player's glance would take.
/// </summary>
public sealed class OwnSeatPlayer(float thinkSeconds)
{
    private float _thinking;

    public void Update(Match? match, float unscaledDeltaTime)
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
        if ((_thinking += unscaledDeltaTime) < thinkSeconds) return;
        _thinking = 0;
        act();
    }
}
