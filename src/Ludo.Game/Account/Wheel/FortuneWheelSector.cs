using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>One sector of the fortune wheel: its coin value, its weight in the draw and what stopping on it does.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>The label on the wheel that shows <see cref="RewardValue"/>.</summary>
    public Label? ValueTextObject;

    public int RewardValue = 100;

    /// <summary>Weight in the draw: a sector comes up in proportion to it.</summary>
    public int Probability = 100;

    /// <summary>Run when the wheel stops on the sector; it pays the sector (through <see cref="FortuneWheelManager.RewardCoins"/>).</summary>
    public Action? RewardCallback;
}
