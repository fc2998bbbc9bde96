/*
 * Builds the result screen once and refills it when the match ends. Attach puts the view on the
 * match's result node, and Build creates the nodes and subscribes to the GameManager's events.
 * GameOverReached leads to Refresh, which copies the result into the labels and spaces out the
 * active cards, while a card fills its own contents through its Changed event. The dice line has a
 * second path: the room's DiceChecked event calls RefreshDice again, so a verdict that arrives
 * after the screen opened still shows.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>Draws the result screen: rays and confetti, the crown, the two result lines, the cards by place and the rematch countdown.</summary>
internal sealed class ResultScreenView : Component
{
    /// <summary>
    /// Captions indexed by place, counting from zero: index 0 is the winner's card.
    /// </summary>
    private static readonly GameTexts[] Places = [GameTexts.PLACE1, GameTexts.PLACE2, GameTexts.PLACE3, GameTexts.PLACE4];
    public static readonly Vector2 CARD_SIZE = new(196, 236);

    private GameManager _game = null!;
    private Label _title = null!, _subtitle = null!, _countdown = null!;
    private Node _crown = null!, _confetti = null!;
    private Label _dice = null!;
    private UIButton _diceRecord = null!;
    private DiceRecordWindow _diceWindow = null!;
    /// <summary>
    /// The room whose DiceChecked is already subscribed, kept so that a later refresh does not
    /// subscribe again.
    /// </summary>
    private LudoPhotonManager? _diceSource;

    /// <summary>
    /// The match's ResultScreen must exist before this call, otherwise it throws.
    /// </summary>
    public static void Attach(GameManager game)
    {
        var screen = game.ResultScreen ?? throw new InvalidOperationException("The match has no result screen.");
        var view = screen.AddComponent(new ResultScreenView());
        view.Build(game, screen);
    }

    private void Build(GameManager game, Node screen)
    {
        _game = game;
        screen.Stretch();
        screen.AddComponent(new Image { Color = MatchWidgets.BackdropColor });
        var rays = MatchWidgets.Picture(screen, "Rays", MatchWidgets.Ui(UiSpriteNames.ResultRays), new Vector2(900), new Vector2(0, -40)).Node;
        rays.AddComponent(new Spin());
        _confetti = MatchWidgets.Picture(screen, "Confetti", MatchWidgets.Ui(UiSpriteNames.ResultConfetti), new Vector2(1100, 700), Vector2.Zero).Node;

        var body = UiFactory.Panel(screen, "Panel");
        body.Place(new Vector2(0.5f), new Vector2(920, 470), new Vector2(0, 10));
        // Added to the screen, not the panel, because it straddles the panel's upper edge: y grows
        // downwards, the panel starts at 10 - 235 = -225 and the crown reaches from -313 to -203.
        _crown = MatchWidgets.Picture(screen, "Crown", MatchWidgets.Ui(UiSpriteNames.Crown), new Vector2(150, 110), new Vector2(0, -258)).Node;
        _title = MatchWidgets.Text(body, "ResultLabel", "", new Vector2(800, 56), new Vector2(0, -190), UiStyles.TitleText(40f));
        _subtitle = MatchWidgets.Text(body, "ResultLabelx2", "", new Vector2(800, 40), new Vector2(0, -145), UiStyles.BodyText(28f));
        _countdown = MatchWidgets.Text(body, "RematchLabel", "", new Vector2(800, 40), new Vector2(0, 200), UiStyles.BodyText(24f));
        _dice = MatchWidgets.Text(body, "DiceLabel", "", new Vector2(620, 30), new Vector2(-80, 166), UiStyles.BodyText(20f));
        _diceRecord = MatchWidgets.Button(body, "DiceRecord", "Dice record", ShowDiceRecord, new Vector2(350, 166), UiSpriteNames.ButtonNeutral, 170);
        _diceRecord.Node.SetActive(false);

        var cards = body.AddChild(new Node("Cards"));
        cards.Place(new Vector2(0.5f), new Vector2(880, CARD_SIZE.Y), new Vector2(0, 25));
        // The position in resultProfiles is taken as the place, so the list must already be filled
        // and in place order here.
        for (var c = 0; c < game.resultProfiles.Count; c++) DressCard(cards, game.resultProfiles[c], c);

        _diceWindow = new DiceRecordWindow(screen);

        // Nothing is filled in yet; the labels stay empty until these events arrive.
        game.GameOverReached += _ => Refresh();
        game.RematchLabelChanged += text => _countdown.Text = text;
    }

    private void Refresh()
    {
        _title.Text = _game.resultLabel;
        _subtitle.Text = _game.resultLabelx2;
        RefreshDice();
        // Closes a record window left open, so it does not cover the new result.
        _diceWindow.Close();
        _crown.SetActive(_game.crownObject);
        _confetti.SetActive(_game.crownObject);
        // The cards that are shown sit side by side in place order, centred.
        var shown = _game.resultProfiles.Where(p => p.ActiveSelf).ToList();
        // The step is 196 + 16 = 212, so three cards land at -212, 0 and 212, and four at -318,
        // -106, 106 and 318, inside the 880 wide row.
        for (var i = 0; i < shown.Count; i++)
            shown[i].AnchoredPosition = new Vector2((i - (shown.Count - 1) / 2f) * (CARD_SIZE.X + 16), 0);
    }

    /// <summary>Online only: whether the room's dice checked out against the revealed seed.</summary>
    private void RefreshDice()
    {
        // Offline the room counts as null, which empties the dice line and hides the record button
        // below.
        var room = _game.IsOnline ? LudoPhotonManager.instance : null;
        if (room is not null && room != _diceSource)
        {
            _diceSource = room;
            room.DiceChecked += _ => RefreshDice();
        }
        var record = room?.MatchDice;
        _dice.Text = DiceText(record);
        _diceRecord.Node.SetActive(record is not null);
    }

    /// <summary>
    /// Verified is null both without a record and while the check is undecided, so the guarded arm
    /// has to come before the plain null arm.
    /// </summary>
    public static string DiceText(Zorvik.Ludo.RoomService.MatchDiceRecord? record) => record?.Verified switch
    {
        null when record is null => "",
        true => "Dice verified",
        false => "Warning: the dice could not be verified: " + record.Problem(),
        null => "Checking the dice...",
    };

    private void ShowDiceRecord()
    {
        // The record is read again at the tap, and nothing opens if it has gone since the button
        // was shown.
        if (LudoPhotonManager.instance?.MatchDice is not { } record) return;
        _diceWindow.Show(record, LudoPhotonManager.instance.DiceRecordFile);
    }

    /// <summary>
    /// Moves an existing profile node into the row and builds its visuals. It is left at the
    /// centre; the view's Refresh spreads the cards out later.
    /// </summary>
    private static void DressCard(Node cards, ResultProfile card, int place)
    {
        card.SetParent(cards);
        card.winnerColor = UiSkinPalette.ForSkin(UiSprites.SkinIndex).Text.WithAlpha(0.85f);
        card.Place(new Vector2(0.5f), CARD_SIZE, Vector2.Zero);
        var back = UiFactory.Panel(card, "Card", UiSpriteNames.PanelInset);
        back.Stretch();
        var highlight = UiFactory.Panel(card, "Highlight", UiSpriteNames.PanelHeader);
        highlight.Stretch();
        // A place beyond the fourth reuses the last caption instead of running past the array.
        var placeLabel = MatchWidgets.Text(card, "WinnerLabel", Places[Math.Min(place, 3)], new Vector2(180, 36), new Vector2(0, -92), UiStyles.TitleText(28f));
        var avatar = MatchWidgets.Picture(card, "Avatar", null, new Vector2(92), new Vector2(-30, -22));
        MatchWidgets.Picture(avatar.Node, "Frame", MatchWidgets.Ui(UiSpriteNames.AvatarFrame), new Vector2(104), Vector2.Zero);
        var pawn = MatchWidgets.Picture(card, "PawnColor", PawnArt.Tintable(), new Vector2(46, 60), new Vector2(56, -18));
        var name = MatchWidgets.Text(card, "Name", "", new Vector2(184, 40), new Vector2(0, 70), UiStyles.TitleText(24f));

        // Runs on the card's Changed event only, so the avatar, name and colours are not set until
        // the first change after this subscription.
        void Refresh(ResultProfile p)
        {
            avatar.Sprite = SeatPanelView.Avatar(p.profilePicture);
            pawn.Color = p.pawnColor;
            name.Text = p.playerNameLabel;
            highlight.SetActive(p.panelBackground);
            name.Color = p.TextColor;
            placeLabel.Color = p.TextColor;
        }

        card.Changed += Refresh;
    }
}

/// <summary>Turns its node slowly and steadily (the rays behind the result).</summary>
internal sealed class Spin : Component
{
    public float DegreesPerSecond = 12f;

    /// <summary>
    /// The angle comes from the total time, not from added steps, so frame rate does not affect it:
    /// 12 degrees per second is one turn in 30 seconds. Changing the speed while it runs makes the
    /// angle jump.
    /// </summary>
    protected override void Update() => Node.LocalRotation = (float)(Context.Time.Time * DegreesPerSecond % 360);
}
