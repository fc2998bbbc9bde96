using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>One line item or emoji button of the HUD's chat window; every item reports to one shared listener list.</summary>
public sealed class UIChatPreset : Component
{
    /// <summary>The line's label.</summary>
    public Label? chatLabel { get; set; }

    /// <summary>The line this item stands for.</summary>
    public string chatPreset { get; private set; } = "";

    /// <summary>The listeners of every item of the current client.</summary>
    public static event Action<string>? onButtonClick
    {
        add => Listeners.Click += value;
        remove => Listeners.Click -= value;
    }

    private static ChatPresetListeners Listeners => EngineContext.Current.GetOrCreate<ChatPresetListeners>();

    /// <summary>Stores the line and shows it.</summary>
    public void UpdateData(string chatText)
    {
        chatPreset = chatText;
        if (chatLabel is not null) chatLabel.Text = chatText;
    }

    /// <summary>A tap on the line.</summary>
    public void OnChatClick() => Listeners.Click?.Invoke(chatPreset);

    /// <summary>A tap on an emoji: its sprite markup, at size 100, goes to the listeners.</summary>
    public void SendSmily(string index) => Listeners.Click?.Invoke("<size=100><sprite=" + index + ">");

    private sealed class ChatPresetListeners
    {
        public Action<string>? Click;
    }
}
