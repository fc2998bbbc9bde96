using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>One row of the friends panel: a backend friend with the address of their picture and their push id.</summary>
public sealed class FriendItem(string name, string playfabID, string pictureURL, bool isOnline, bool isInvitePanel, string pushID)
{
    private string _name = name;
    private bool _selected;

    public string name => _name;
    public string playfabID { get; } = playfabID;
    public string pictureURL { get; } = pictureURL;
    public string facebookID => "";
    public bool selected => _selected;
    public bool isOnline { get; } = isOnline;
    public bool isInvitePanel { get; } = isInvitePanel;

    /// <summary>The picture once downloaded (web addresses only).</summary>
    public Sprite? profileSprite { get; set; }

    /// <summary>An invitation went to this friend from the current room.</summary>
    public bool invited { get; set; }

    /// <summary>The friend's push id (empty: no device to address).</summary>
    public string pushID { get; set; } = pushID;

    public void SetName(string value) => _name = value;

    public void ToggleSelected(bool value) => _selected = value;
}
