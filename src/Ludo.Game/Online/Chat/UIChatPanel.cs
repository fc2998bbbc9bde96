using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The HUD's chat window: the skin's preset lines as items. A pick closes the window and confirms with a toast; it is
/// not sent to the other devices.
/// </summary>
public sealed class UIChatPanel : Component
{
    private bool _built;

    /// <summary>The lines shown (the current skin's chat presets once built).</summary>
    public string[] _chatPreset { get; private set; } = [];

    /// <summary>Where the line items are created.</summary>
    public Node? _chatPanelParentRect { get; set; }

    /// <summary>Builds one line item (a node carrying a <see cref="UIChatPreset"/>).</summary>
    public Func<Node>? _chatButtonPreset { get; set; }

    protected override void OnEnable() => UIChatPreset.onButtonClick += OnChatPresetButtonClick;

    protected override void OnDisable() => UIChatPreset.onButtonClick -= OnChatPresetButtonClick;

    protected override void Start()
    {
        if (_built) return;
        _built = true;
        _chatPreset = [.. GameSkinData.gameSkin.currentGameData.chatPresets];
        if (_chatButtonPreset is null || _chatPanelParentRect is null) return;
        foreach (var line in _chatPreset)
        {
            var item = _chatPanelParentRect.AddChild(_chatButtonPreset());
            item.SetActive(true);
            item.SetAsLastSibling();
            item.GetComponentInChildren<UIChatPreset>()?.UpdateData(line);
        }
    }

    /// <summary>A line or emoji was picked: the window closes and a toast confirms.</summary>
    public void OnChatPresetButtonClick(string chatText)
    {
        (GameManager.instance?.gameSceneUIController as GameSceneUIController)?.CloseChatWindow();
        DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.MSGSNT), Ludo.LudoPhotonManager.TOAST_TIME);
    }
}
