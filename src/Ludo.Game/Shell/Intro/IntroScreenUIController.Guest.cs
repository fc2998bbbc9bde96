/*
 * Handles the guest's name and avatar, both at first login and when the profile is edited later.
 * Each window gets its tiles from BuildAvatarTiles, and the submit methods clean the typed name
 * with GuestNameRules before they store anything. In the login window a clicked avatar goes
 * straight into PlayerProfile, while the update window holds it in
 * _selectedUpdatePlayerProfileIndex until it is saved. ShowUpdateProfileWindow also remembers the
 * avatar in use, which CloseUpdateProfileWindow puts back.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

public sealed partial class IntroScreenUIController
{
    /// <summary>One tile per avatar of the skin under the guest window's strip, each choosing its avatar when clicked.</summary>
    public void SetupGuestAvatars()
    {
        // The index is read from the tile when it is clicked, and it matches the avatar's position
        // in the skin's list.
        BuildAvatarTiles(_guestAvatarParent, guestAvatars, tile => SelectAvatar(tile.bgSprite, tile.index));
        if (_avatarScrollView is not null) _avatarScrollView.HorizontalNormalizedPosition = AVATAR_STRIP_START;
    }

    /// <summary>Marks <paramref name="background"/>'s tile as chosen and makes avatar <paramref name="index"/> the player's.</summary>
    public void SelectAvatar(Image? background, int index)
    {
        Highlight(guestAvatars, background);
        // Stored at once, before any name is submitted, because SubmitUserName later reads the
        // choice from here.
        PlayerProfile.guestAvatarIndex = index;
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
    }

    /// <summary>The guest window's submit button.</summary>
    public void SubmitUserName()
    {
        if (!Game.isConnectedToInternet)
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK), null);
            return;
        }
        SubmitUserName(_guestNameInputField?.Text ?? "");
    }

    public void SubmitUserName(string name)
    {
        // Cleaning comes before the checks, so the length is that of the stored name: "A !! b"
        // becomes "A b" and passes with 3 characters, while "A!b" becomes "Ab" and is refused.
        var cleaned = GuestNameRules.Clean(name);
        // An offline skin has no account to log in to, so the name's length is all it checks, and
        // the player is marked as logged in right here.
        if (!IsOnlineSkin)
        {
            if (!GuestNameRules.IsLongEnough(cleaned))
            {
                Alert(LKeys.PLAYERNAMEERROR);
                return;
            }
            TakeName(cleaned);
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.Save();
            HideWindow(UIWindows.GuestLoginWindow);
            ContinueToMainMenu();
            return;
        }

        // The avatar is checked before the name, so a player who lacks both is told about the
        // avatar first.
        if (PlayerProfile.guestAvatarIndex == PlayerPreference.NO_AVATAR)
        {
            Alert(LKeys.CHOOSESUITABLEAVATAR);
            return;
        }
        if (NameRefusal(cleaned) is { } refusal)
        {
            Alert(refusal);
            return;
        }
        // The name reaches the backend before the login below is started.
        TakeName(cleaned);
        HideWindow(UIWindows.GuestLoginWindow);
        // Login waits until the splash screen has finished showing.
        ShowScreen(UIScreens.SplashScreen, onCompleteCallback: () =>
        {
            if (Backend is { } backend) backend.Login(LoginType.Guest);
            else Alert(LKeys.NOTCONNECTEDTOPHOTON);
        });
    }

    /// <summary>The profile window's edit button: opens the update window with the current name and avatar.</summary>
    public void ShowUpdateProfileWindow()
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        if (_updateAvatarScrollView is not null) _updateAvatarScrollView.HorizontalNormalizedPosition = AVATAR_STRIP_START;
        ShowWindow(UIWindows.UpdateProfileWindow, onBeginCallback: () => ScrollAvatarStrip(_updateAvatarScrollView));
        // Kept for CloseUpdateProfileWindow, which restores it when the player leaves without
        // saving.
        _tmpGuestAvatarIndex = PlayerProfile.guestAvatarIndex;
        // A value of -1 means that no tile has been clicked since the window opened.
        _selectedUpdatePlayerProfileIndex = -1;
        BuildAvatarTiles(_updateGuestAvatarParent, updateGuestAvatars, tile =>
        {
            Highlight(updateGuestAvatars, tile.bgSprite);
            _selectedUpdatePlayerProfileIndex = tile.index;
            SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        });
        _updateGuestNameInputField?.SetTextWithoutNotify(PlayerProfile.playerName);
        var current = PlayerProfile.guestAvatarIndex;
        // The index can be NO_AVATAR or lie outside this skin's list, hence the range check. This
        // only colours the tile and selects nothing, so saving without a click keeps the current
        // avatar.
        if (current >= 0 && current < updateGuestAvatars.Count) Highlight(updateGuestAvatars, updateGuestAvatars[current].bgSprite);
    }

    public void CloseUpdateProfileWindow()
    {
        PlayerProfile.guestAvatarIndex = _tmpGuestAvatarIndex;
        HideWindow(UIWindows.UpdateProfileWindow, onBeginCallback: ShowPlayerProfileWindow);
    }

    /// <summary>The update window's save button.</summary>
    public void SubmitUpdateUserName()
    {
        if (!CheckIfConnectedToInternet(true)) return;
        UpdateProfile(_updateGuestNameInputField?.Text ?? "");
    }

    public void UpdateProfile(string name)
    {
        // Refused only if the player neither had an avatar before nor picked one now.
        if (PlayerProfile.guestAvatarIndex == PlayerPreference.NO_AVATAR && _selectedUpdatePlayerProfileIndex < 0)
        {
            Alert(LKeys.CHOOSESUITABLEAVATAR);
            return;
        }
        if (_selectedUpdatePlayerProfileIndex >= 0)
        {
            // Written before the name is checked. If the name is then refused, the avatar stays
            // set for the next attempt, and closing the window brings back the remembered one.
            PlayerProfile.guestAvatarIndex = _selectedUpdatePlayerProfileIndex;
            _selectedUpdatePlayerProfileIndex = -1;
        }
        var cleaned = GuestNameRules.Clean(name);
        if (NameRefusal(cleaned) is { } refusal)
        {
            Alert(refusal);
            return;
        }
        PlayerProfile.playerName = cleaned;
        if (Backend is { } backend)
        {
            // The backend's avatar address field carries the index as plain text, for example "3";
            // the invariant culture keeps the digits the same on every system.
            backend.UpdateUserAvatarURL(PlayerProfile.guestAvatarIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            backend.UpdateUserTitleDisplayName(cleaned);
        }
        RefreshMenuPicture();
        ShowPlayerProfileWindow();
    }

    /// <summary>Why a cleaned name is refused, or null when it is good.</summary>
    private static LKeys? NameRefusal(string cleaned)
    {
        // Length is tested first, so the word filter only sees names of at least MIN_LENGTH
        // characters.
        if (!GuestNameRules.IsLongEnough(cleaned)) return LKeys.PLAYERNAMEERROR;
        return BadWordFilter.ContainsBadWord(cleaned) ? LKeys.BADWORDINNAME : null;
    }

    private static void TakeName(string cleaned)
    {
        if (Backend is { } backend) backend.guestname = cleaned;
        PlayerProfile.playerName = cleaned;
    }

    private static void Alert(LKeys body) =>
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(body), Game.GetLocTxt(LKeys.OK), null);

    private void BuildAvatarTiles(Node? parent, List<UIGuestAvatar> tiles, Action<UIGuestAvatar> onSelect)
    {
        // The update window rebuilds its tiles each time it opens, so the old ones have to go
        // first or they would pile up under the parent.
        foreach (var old in tiles) old.Node.Destroy();
        tiles.Clear();
        // Comes after the clearing, so without a parent or prefab the list ends up empty and holds
        // no destroyed tiles.
        if (parent is null || _guestAvatarPrefab is null) return;
        var avatars = Data.guestAvatars;
        for (var i = 0; i < avatars.Count; i++)
        {
            var tile = _guestAvatarPrefab(parent);
            tile.index = i;
            if (tile.avatarSprite is not null) tile.avatarSprite.Sprite = avatars[i];
            // The variable is declared inside the loop, so each handler keeps its own tile and not
            // the last one.
            if (tile.button is not null) tile.button.onButtonPressAction += () => onSelect(tile);
            tiles.Add(tile);
        }
        DeselectAll(tiles);
    }

    private void Highlight(List<UIGuestAvatar> tiles, Image? chosen)
    {
        // Resetting all tiles first leaves at most one marked; with a null image none is.
        DeselectAll(tiles);
        if (chosen is not null) chosen.Color = ColorOf(_guestAvatarSelectedColor);
    }

    private void DeselectAll(List<UIGuestAvatar> tiles)
    {
        var color = ColorOf(_guestAvatarDeselectedColor);
        foreach (var tile in tiles)
            if (tile.bgSprite is not null) tile.bgSprite.Color = color;
    }

    private static Color ColorOf(UIColorStyle? style) => style?.currentStyle?._color ?? Color.White;

    // The strip glides to its end and back: it shows that it scrolls, and rests on the first avatars.
    private void ScrollAvatarStrip(ScrollView? strip)
    {
        if (strip is null) return;
        // The return starts from the first tween's completion and waits one more scroll time, so
        // the whole movement lasts three times AVATAR_STRIP_SCROLL_TIME.
        Context.Tweens.To(0f, 1f, AVATAR_STRIP_SCROLL_TIME, v => strip.HorizontalNormalizedPosition = v)
            .SetEase(Ease.InOutCirc).SetOwner(strip.Node)
            .OnComplete(() => Context.Tweens.To(1f, 0f, AVATAR_STRIP_SCROLL_TIME, v => strip.HorizontalNormalizedPosition = v)
                .SetEase(Ease.InOutCirc).SetDelay(AVATAR_STRIP_SCROLL_TIME).SetOwner(strip.Node));
    }
}
