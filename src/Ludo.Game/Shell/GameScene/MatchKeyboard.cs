using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// Keys 1 to 4 pick among the pawns lit for the current roll, in slot order, so a match can be played from the keyboard.
/// While the keyboard is in use (from a key that plays until the next press of the pointer) each lit pawn carries the
/// number of its key.
/// </summary>
internal sealed class MatchKeyboard(GameManager game) : Component
{
    private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
    private static readonly Color BadgeColor = Color.FromHex("#2B2118");
    private static readonly Color BadgeTextColor = Color.FromHex("#FFD84D");
    private const float BADGE_SIZE = 32f;

    private readonly Dictionary<Pawn, Label> _badges = [];

    /// <summary>The player plays with the keys: the lit pawns show their numbers.</summary>
    public bool KeyboardInUse { get; private set; }

    /// <summary>The key number <paramref name="pawn"/> shows now ("1" to "4"), or null when it shows none.</summary>
    public string? BadgeOf(Pawn pawn) => _badges.TryGetValue(pawn, out var badge) && badge.Node.ActiveInHierarchy ? badge.Text : null;

    protected override void Update()
    {
        var input = InputState.Current;
        if (input.PointerPressedThisFrame) KeyboardInUse = false;
        if (input.GetKeyDown(Key.Space)) KeyboardInUse = true;
        for (var k = 0; k < Keys.Length; k++)
        {
            if (!input.GetKeyDown(Keys[k])) continue;
            KeyboardInUse = true;
            Choose(k);
        }
        ShowBadges();
    }

    /// <summary>Plays the <paramref name="index"/>-th lit pawn of the current seat, if there is one.</summary>
    public void Choose(int index)
    {
        if (game.currentGameState != GameManager.GameState.InGame) return;
        var lit = 0;
        foreach (var pawn in game.GetCurrentPlayer().pawns)
        {
            if (!IsLit(pawn)) continue;
            if (lit++ == index)
            {
                pawn.OnTapped();
                return;
            }
        }
    }

    private static bool IsLit(Pawn pawn) => pawn.isPlayable && pawn.IsTapEnabled;

    private void ShowBadges()
    {
        var current = game.currentGameState == GameManager.GameState.InGame ? game.GetCurrentPlayer() : null;
        var lit = 0;
        foreach (var player in game.players)
        {
            foreach (var pawn in player.pawns)
            {
                var number = KeyboardInUse && player == current && IsLit(pawn) && lit < Keys.Length ? ++lit : 0;
                if (number == 0 && !_badges.ContainsKey(pawn)) continue;
                var badge = BadgeFor(pawn);
                badge.Node.Parent!.SetActive(number > 0);
                if (number > 0) badge.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    // A dark disc with the key's digit, above the pawn's head.
    private Label BadgeFor(Pawn pawn)
    {
        if (_badges.TryGetValue(pawn, out var badge)) return badge;
        var node = pawn.AddChild(new Node("KeyBadge"));
        node.Place(new Vector2(0.5f), new Vector2(BADGE_SIZE), new Vector2(0, -0.85f * BoardData.CELL_SIZE));
        node.AddComponent(new Image { Color = BadgeColor, CornerRadius = BADGE_SIZE / 2, RaycastTarget = false });
        badge = UiFactory.Label(node, "Key", "", UiStyles.LightText(20f));
        badge.Node.Stretch();
        badge.Color = BadgeTextColor;
        _badges[pawn] = badge;
        return badge;
    }
}
