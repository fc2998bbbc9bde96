using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Zorvik.Ludo.RoomService;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// A small window over the result screen with the match's dice record (commitment, nonces, seed, rolls, verdict) and
/// where it was saved, in text small enough for a record of several hundred rolls.
/// </summary>
internal sealed class DiceRecordWindow
{
    private static readonly Vector2 PanelSize = new(1040, 540);

    private readonly Node _screen;
    private readonly Label _text;

    public DiceRecordWindow(Node parent)
    {
        _screen = MatchWidgets.Backdrop(parent, "DiceRecordWindow");
        var body = UiFactory.Panel(_screen, "Panel");
        // Above the game-over bar (its quit button and banner) at the foot of the screen.
        body.Place(new Vector2(0.5f), PanelSize, new Vector2(0, -40));
        MatchWidgets.Text(body, "Title", "Dice record", new Vector2(PanelSize.X - 80, 44), new Vector2(0, -PanelSize.Y / 2 + 38), UiStyles.TitleText(30f));
        _text = MatchWidgets.Text(body, "Record", "", new Vector2(PanelSize.X - 80, PanelSize.Y - 150), new Vector2(0, -2), UiStyles.BodyText(17f),
            alignment: HorizontalAlignment.Left);
        _text.VerticalAlignment = VerticalAlignment.Top;
        _text.Wrap = true;
        _text.AutoSize = true;
        _text.MinFontSize = 10f;
        MatchWidgets.Button(body, "Close", LKeys.OK, Close, new Vector2(0, PanelSize.Y / 2 - 44));
        _screen.SetActive(false);
    }

    public void Show(MatchDiceRecord record, string? savedTo)
    {
        _text.Text = record.ToText() + (savedTo is null ? "" : $"Saved to {savedTo}");
        // Above whatever the result screen gained after it was built (its buttons).
        _screen.SetAsLastSibling();
        _screen.SetActive(true);
    }

    public void Close() => _screen.SetActive(false);
}
