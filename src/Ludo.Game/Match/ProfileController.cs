using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;

namespace Zorvik.Ludo;

/// <summary>
/// The panel of the seat in one board corner: avatar, name, turn indicator with its timer ring, the die, the roll button,
/// the arrow pointing at the die, the follow button and the chat and emoji bubbles. It keeps what it shows as state and
/// raises <see cref="Changed"/>; the scene's widgets draw it.
/// </summary>
public sealed class ProfileController : Node
{
    public const int NAME_LENGTH = 8;
    public const float BUBBLE_TIME = 5f;

    private readonly Action _hideChat;
    private readonly Action _hideEmoji;
    private TimerHandle _chatHide;
    private TimerHandle _emojiHide;

    public ProfileController(string name = "Profile") : base(name)
    {
        _hideChat = () => SetChat(null);
        _hideEmoji = () => SetEmoji(-1);
        diceAnimationController = AddChild(new DiceAnimationController());
    }

    /// <summary>Avatar index in the skin's guest avatar list.</summary>
    public int playerPhoto { get; private set; }

    public string playerNameLabel { get; private set; } = "";

    /// <summary>The turn indicator is shown.</summary>
    public bool turnIndicator { get; private set; }

    /// <summary>Fill 0..1 of the radial timer ring.</summary>
    public float turnImage { get; private set; }

    public DiceAnimationController diceAnimationController { get; }

    /// <summary>The follow button is shown.</summary>
    public bool AddProfileButtonObject { get; set; }

    /// <summary>The roll button is enabled.</summary>
    public bool rollButton { get; private set; }

    /// <summary>The arrow pointing at the die is shown.</summary>
    public bool arrowIndicatorObject { get; private set; }

    /// <summary>The chat line shown in the bubble, or null when the bubble is hidden.</summary>
    public string? chatLabel { get; private set; }

    /// <summary>Index of the emoji shown, or -1.</summary>
    public int EmojiShown { get; private set; } = -1;

    public event Action<ProfileController>? Changed;

    /// <summary>Shows avatar and name (cut to eight characters, with an ellipsis); hides the turn indicator and the follow button.</summary>
    public void SetProperties(int photoID, string playerName)
    {
        playerPhoto = photoID;
        playerNameLabel = ExtensionUtils.Ellipsize(playerName, NAME_LENGTH);
        turnIndicator = false;
        AddProfileButtonObject = false;
        Changed?.Invoke(this);
    }

    public void ToggleIndicator(bool flag)
    {
        if (turnIndicator == flag) return;
        turnIndicator = flag;
        Changed?.Invoke(this);
    }

    public void UpdateTimer(float fill)
    {
        turnImage = fill;
        Changed?.Invoke(this);
    }

    public void SetRollButton(bool enabled)
    {
        if (rollButton == enabled) return;
        rollButton = enabled;
        Changed?.Invoke(this);
    }

    public void SetArrow(bool shown)
    {
        if (arrowIndicatorObject == shown) return;
        arrowIndicatorObject = shown;
        Changed?.Invoke(this);
    }

    /// <summary>Shows a chat line for five seconds.</summary>
    public void ShowChat(string text)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.Slide, 1);
        SetChat(text);
        // A newer line replaces the pending hide, so it stays its full five seconds.
        _chatHide.Cancel();
        _chatHide = Context.Timers.Schedule(this, BUBBLE_TIME, _hideChat);
    }

    /// <summary>Shows emoji <paramref name="index"/> for five seconds.</summary>
    public void ShowEmoji(int index)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.Slide, 1);
        SetEmoji(index);
        _emojiHide.Cancel();
        _emojiHide = Context.Timers.Schedule(this, BUBBLE_TIME, _hideEmoji);
    }

    private void SetChat(string? text)
    {
        chatLabel = text;
        Changed?.Invoke(this);
    }

    private void SetEmoji(int index)
    {
        EmojiShown = index;
        Changed?.Invoke(this);
    }
}
