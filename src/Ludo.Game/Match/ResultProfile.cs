using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>One card of the result screen: avatar, name, the seat's colour, highlighted for the local seat.</summary>
public sealed class ResultProfile : Node
{
    public ResultProfile(string name = "ResultProfile") : base(name)
    {
        SetActive(false);
    }

    /// <summary>Avatar index in the skin's guest avatar list.</summary>
    public int profilePicture { get; private set; }

    public string playerNameLabel { get; private set; } = "";

    public Color pawnColor { get; private set; } = Color.White;

    /// <summary>The highlight background is shown (the local seat's card).</summary>
    public bool panelBackground { get; private set; }

    /// <summary>Text colour of a card that is not highlighted.</summary>
    public Color winnerColor { get; set; } = new(0.36f, 0.22f, 0.1f);

    /// <summary>The colour of the card's name and label as drawn.</summary>
    public Color TextColor { get; private set; } = Color.White;

    public event Action<ResultProfile>? Changed;

    public void SetProperties(int profileId, string name, Color color, bool isWinner)
    {
        profilePicture = profileId;
        playerNameLabel = name;
        pawnColor = color;
        panelBackground = isWinner;
        TextColor = isWinner ? Color.White : winnerColor;
        SetActive(true);
        Changed?.Invoke(this);
    }
}
