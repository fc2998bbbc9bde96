using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// The match's chat screen: a button per preset line and per emoji. A pick goes to every device of the room as its
/// index, and every device shows its own copy of that line or emoji beside the sender's panel.
/// </summary>
public sealed class ChatController : Component
{
    /// <summary>The lines every copy of the game holds, in this order; the index is what travels, so each device shows its own language.</summary>
    public static readonly IReadOnlyList<GameTexts> PRESET_LINES =
    [
        GameTexts.CHATHELLO, GameTexts.CHATGOODLUCK, GameTexts.CHATWELLPLAYED, GameTexts.CHATNICEMOVE, GameTexts.CHATOOPS,
        GameTexts.CHATHURRYUP, GameTexts.CHATGOODGAME, GameTexts.CHATTHANKS, GameTexts.CHATBYE,
    ];

    private bool _built;

    /// <summary>The preset lines in the current language, in order.</summary>
    public List<string> chatStrings { get; } = [.. PRESET_LINES.Select(Game.GetLocTxt)];

    /// <summary>Builds one line's button (a node holding a label and a button).</summary>
    public Func<Node>? presetChatPrefab { get; set; }

    /// <summary>Where the line buttons are created.</summary>
    public Node? presetChatParentTransform { get; set; }

    /// <summary>The parent whose children are the emoji buttons; a child's index is its emoji's index.</summary>
    public Node? emojiParent { get; set; }

    /// <summary>The chat screen controller of the current client's game scene, or null.</summary>
    public static ChatController? instance => EngineContext.CurrentOrNull?.Get<ChatController>();

    protected override void Awake() => Context.Set(this);

    protected override void OnDestroy()
    {
        if (Context.Get<ChatController>() == this) Context.Set<ChatController>(null);
    }

    protected override void Start() => Build();

    /// <summary>Creates the line buttons and binds the emoji buttons (once).</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        if (presetChatPrefab is not null && presetChatParentTransform is not null)
        {
            for (var i = 0; i < chatStrings.Count; i++)
            {
                var index = i;
                var line = presetChatParentTransform.AddChild(presetChatPrefab());
                if (line.GetComponentInChildren<Label>() is { } label) label.Text = chatStrings[i];
                Bind(line, () => OnSelectedPresetChat(index));
            }
        }
        if (emojiParent is null) return;
        for (var i = 0; i < emojiParent.Children.Count; i++)
        {
            var index = i;
            Bind(emojiParent.Children[i], () => OnSelectedEmoji(index));
        }
    }

    /// <summary>A line was picked: every device shows it beside the local seat.</summary>
    public void OnSelectedPresetChat(int index) => Send(index, (room, seat) => room.OnSelectedPresetChat(seat, index));

    /// <summary>An emoji was picked: every device shows it beside the local seat.</summary>
    public void OnSelectedEmoji(int index) => Send(index, (room, seat) => room.OnSelectedEmoji(seat, index));

    private static void Send(int index, Action<LudoPhotonManager, int> send)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1);
        var game = GameManager.instance;
        game?.HideChatScreen();
        if (game?.GetLocalPlayer() is { } seat && LudoPhotonManager.instance is { } room) send(room, seat.id);
    }

    private static void Bind(Node node, Action action)
    {
        if (node.GetComponentInChildren<UIButton>() is { } styled) styled.onButtonPressAction += action;
        else if (node.GetComponentInChildren<Button>() is { } plain) plain.Clicked += action;
    }
}
