using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// Draws a seat's panel from its <see cref="ProfileController"/>: avatar with the turn glow and the radial turn timer,
/// name, the die (tap it to roll) with its arrow, the follow button, the chat bubble and emoji, and once the seat has
/// finished, its place over the die.
/// </summary>
internal sealed class SeatPanelView : Component
{
    public static readonly Vector2 SIZE = new(272, 140);
    private const float ROW_Y = -14f;
    public const float ROLL_FRAME_TIME = 0.07f;

    private ProfileController _panel = null!;
    private GameManager _game = null!;
    private Image _avatar = null!, _timer = null!, _die = null!;
    private static readonly GameTexts[] Places = [GameTexts.PLACE1, GameTexts.PLACE2, GameTexts.PLACE3, GameTexts.PLACE4];

    private Node _glow = null!, _arrow = null!, _follow = null!, _bubble = null!, _emoji = null!, _ring = null!, _place = null!;
    private Label _name = null!, _chat = null!, _placeLabel = null!;
    private int _shownRank = -1;
    private Image _emojiImage = null!;
    private readonly IReadOnlyList<Sprite> _faces = DiceArt.Faces();
    private readonly IReadOnlyList<Sprite> _rollFrames = DiceArt.RollFrames();
    private readonly IReadOnlyList<Sprite> _emojis = EmojiArt.All();
    private int _shownAvatar = int.MinValue;

    /// <summary>Dresses <paramref name="panel"/>; <paramref name="mirrored"/> puts the die on the left (panels right of the board).</summary>
    public static void Attach(GameManager game, ProfileController panel, bool mirrored, bool bubbleBelow)
    {
        var view = panel.AddComponent(new SeatPanelView());
        view.Build(game, panel, mirrored, bubbleBelow);
    }

    private void Build(GameManager game, ProfileController panel, bool mirrored, bool bubbleBelow)
    {
        _game = game;
        _panel = panel;
        var side = mirrored ? -1f : 1f;
        // Avatar and die share the top row (the die on the side of the board), the name runs along the bottom.
        var avatarX = side * -(SIZE.X / 2 - 60);
        var dieX = side * (SIZE.X / 2 - 56);

        var back = UiFactory.Panel(panel, "Background", UiSpriteNames.SeatPanel);
        back.Stretch();
        back.SetAsFirstSibling();

        _glow = MatchWidgets.Picture(panel, "TurnGlow", MatchWidgets.Ui(UiSpriteNames.TurnGlow), new Vector2(160), new Vector2(avatarX, ROW_Y)).Node;
        _glow.AddComponent(new Pulse { Amount = 0.06f, Speed = 4f });
        _ring = MatchWidgets.Picture(panel, "TimerBack", MatchWidgets.Ui(UiSpriteNames.TimerRingBack), new Vector2(104), new Vector2(avatarX, ROW_Y)).Node;
        _timer = MatchWidgets.Picture(_ring, "TimerRing", MatchWidgets.Ui(UiSpriteNames.TimerRing), new Vector2(104), Vector2.Zero);
        _timer.Type = ImageType.Filled;
        _timer.FillClockwise = false;
        _avatar = MatchWidgets.Picture(panel, "Avatar", null, new Vector2(80), new Vector2(avatarX, ROW_Y));
        MatchWidgets.Picture(_avatar.Node, "Frame", MatchWidgets.Ui(UiSpriteNames.AvatarFrame), new Vector2(92), Vector2.Zero);

        _name = MatchWidgets.Text(panel, "Name", "", new Vector2(250, 34), new Vector2(0, 48), UiStyles.LightText(22f));

        var die = panel.diceAnimationController;
        die.Place(new Vector2(0.5f), new Vector2(70), new Vector2(dieX, ROW_Y), new Vector2(0.5f));
        _die = die.AddComponent(new Image { PreserveAspect = true });
        var tap = die.AddComponent(new TapArea());
        tap.Tapped += OnDieTapped;
        _arrow = MatchWidgets.Picture(panel, "Arrow", MatchWidgets.Ui(UiSpriteNames.ArrowIndicator), new Vector2(40), new Vector2(dieX, ROW_Y - 54)).Node;
        _arrow.AddComponent(new Bob());

        // Between the avatar and the die, so it covers neither the face nor the name.
        _follow = MatchWidgets.IconButton(panel, "FollowButton", "plus", () => _game.OnAddProfile(_panel),
            new Vector2((avatarX + dieX) / 2, ROW_Y), size: 40, sprite: UiSpriteNames.ButtonRoundPrimary).Node;

        var bubbleY = bubbleBelow ? SIZE.Y / 2 + 48 : -(SIZE.Y / 2 + 48);
        _bubble = panel.AddChild(new Node("ChatBubble"));
        _bubble.Place(new Vector2(0.5f), new Vector2(230, 72), new Vector2(side * 20, bubbleY));
        // Below a panel the bubble is turned over so that its tail points up at the seat.
        var bubbleBack = UiFactory.Panel(_bubble, "Bubble", UiSpriteNames.ChatBubble);
        bubbleBack.Stretch();
        if (bubbleBelow) bubbleBack.LocalScale = new Vector2(1, -1);
        var text = _bubble.AddChild(new Node("Text"));
        text.Place(new Vector2(0.5f), new Vector2(210, 56), new Vector2(0, bubbleBelow ? 4 : -4));
        // The bubble is white in every skin, so its line is dark whatever the skin's text colour.
        _chat = text.AddComponent(new Label
        {
            FontSize = 22, Bold = true, Color = ArtPalette.Ink, HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle, RaycastTarget = false,
        });
        _emojiImage = MatchWidgets.Picture(panel, "Emoji", null, new Vector2(76), new Vector2(avatarX, ROW_Y));
        _emoji = _emojiImage.Node;

        // A finished seat rolls no more: its place covers the die until the match is over.
        _place = UiFactory.Panel(panel, "Place", UiSpriteNames.PanelHeader);
        _place.Place(new Vector2(0.5f), new Vector2(112, 56), new Vector2(dieX, ROW_Y));
        _placeLabel = MatchWidgets.Text(_place, "Label", "", new Vector2(104, 48), Vector2.Zero, UiStyles.LightText(22f));
        _place.SetActive(false);

        panel.Changed += _ => Refresh();
        die.Changed += _ => RefreshDie();
        Refresh();
        RefreshDie();
    }

    /// <summary>The place shown over the die ("1st" to "4th"), or null while the seat plays on.</summary>
    public string? PlaceShown => _place.ActiveSelf ? _placeLabel.Text : null;

    protected override void Update()
    {
        // The follow button, the seat's place and the rolling frames change without an event.
        _follow.SetActive(_panel.AddProfileButtonObject);
        ShowPlace();
        if (_panel.diceAnimationController.IsRolling)
        {
            var frame = (int)(Context.Time.Time / ROLL_FRAME_TIME) % _rollFrames.Count;
            _die.Sprite = _rollFrames[frame];
            _die.Node.LocalRotation = frame * 37f % 360f;
        }
    }

    private void OnDieTapped()
    {
        if (_panel.rollButton && _game.canRoll && _game.GetCurrentPlayer().profileController == _panel) _game.OnRollTheDice();
    }

    private void ShowPlace()
    {
        var rank = -1;
        if (_game.currentGameState == GameManager.GameState.InGame)
            foreach (var seat in _game.players)
                if (seat.profileController == _panel) rank = seat.rank;
        if (rank == _shownRank) return;
        _shownRank = rank;
        _place.SetActive(rank >= 0);
        if (rank >= 0) _placeLabel.Text = Zorvik.Game.GetLocTxt(Places[Math.Min(rank, Places.Length - 1)]);
    }

    private void Refresh()
    {
        if (_shownAvatar != _panel.playerPhoto)
        {
            _shownAvatar = _panel.playerPhoto;
            _avatar.Sprite = Avatar(_panel.playerPhoto);
        }
        _name.Text = _panel.playerNameLabel;
        _glow.SetActive(_panel.turnIndicator);
        _ring.SetActive(_game.timerEnabled && _panel.turnIndicator);
        _timer.FillAmount = _panel.turnImage;
        _timer.Color = _panel.turnImage > 0.3f ? ArtPalette.Green : ArtPalette.Red;
        _arrow.SetActive(_panel.arrowIndicatorObject);
        _bubble.SetActive(_panel.chatLabel is not null);
        _chat.Text = _panel.chatLabel ?? "";
        _emoji.SetActive(_panel.EmojiShown >= 0 && _panel.EmojiShown < _emojis.Count);
        if (_panel.EmojiShown >= 0 && _panel.EmojiShown < _emojis.Count) _emojiImage.Sprite = _emojis[_panel.EmojiShown];
    }

    /// <summary>The guest avatar, or the first one for a player who has not chosen any.</summary>
    public static Sprite? Avatar(int index) => PlayerProfile.GuestAvatar(index) ?? PlayerProfile.GuestAvatar(0);

    private void RefreshDie()
    {
        var die = _panel.diceAnimationController;
        _die.Color = die.Tint;
        if (die.IsRolling) return;
        _die.Node.LocalRotation = 0;
        _die.Sprite = _faces[Math.Clamp(die.Face == 0 ? 6 : die.Face, 1, 6) - 1];
    }
}

/// <summary>Bobs its node up and down (the arrow pointing at the die).</summary>
internal sealed class Bob : Component
{
    private Vector2? _rest;

    protected override void Update()
    {
        _rest ??= Node.AnchoredPosition;
        Node.AnchoredPosition = _rest.Value + new Vector2(0, 6f * MathF.Sin((float)Context.Time.Time * 7f));
    }
}
