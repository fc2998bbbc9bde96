/*
 * Shows one leaderboard entry in a list row. UpdateContent notes the entry and waits FILL_DELAY
 * before Fill writes the texts and, on a visible row, LoadPicture sets the picture. A row can be
 * given another entry during the delay or a download, so both carry a generation number that is
 * compared before the row is touched.
 */
using System.Globalization;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>A leaderboard row: rank, picture, name (the player's own row says "you", underlined) and score.</summary>
public sealed class UILeaderboardItem : Component, IListCell<LeaderboardItem>
{
    /// <summary>Delay before a row given a new item shows it.</summary>
    public const float FILL_DELAY = 0.1f;

    public Node? loader;
    public Label? nameLabel;
    public Label? standingLabel;
    public Label? scoreLabel;
    public Image? profilePic;
    public LeaderboardItem? item;

    /// <summary>
    /// Raised by every UpdateContent; work holding an older number leaves the row unchanged.
    /// </summary>
    private int _generation;

    public void UpdateContent(LeaderboardItem newItem)
    {
        var generation = ++_generation;
        item = newItem;
        // A row that gets several entries within the delay fills itself for the last one alone,
        // which also saves the downloads of those passed over.
        this.InvokeDelayed(() =>
        {
            if (generation == _generation) Fill(newItem, generation);
        }, FILL_DELAY);
    }

    private void Fill(LeaderboardItem row, int generation)
    {
        // Written back to the entry, so the made-up name, numbered 100 to 998, stays the same when
        // the entry is shown again.
        if (row.name.Length == 0) row.name = "Player_" + Random.Shared.Next(100, 999).ToString(CultureInfo.InvariantCulture);
        if (nameLabel is not null)
        {
            var mine = row.playfabID == PlayerProfile.playFabID;
            nameLabel.Text = mine ? Game.GetLocTxt(LKeys.YOU) : row.name;
            nameLabel.Underline = mine;
        }
        if (standingLabel is not null) standingLabel.Text = row.position.ToString(CultureInfo.InvariantCulture);
        if (scoreLabel is not null) scoreLabel.Text = row.score.ToString(CultureInfo.InvariantCulture);
        // The texts are filled even on a hidden row; the picture work is skipped there.
        if (Node.ActiveInHierarchy) LoadPicture(row, generation);
    }

    private void LoadPicture(LeaderboardItem row, int generation)
    {
        if (profilePic is null) return;
        if (!ExtensionUtils.IsValidURL(row.pictureURL))
        {
            // Keeps the current picture when no guest avatar is found.
            profilePic.Sprite = PlayerPictures.GuestAvatar(row.pictureURL, row.playfabID) ?? profilePic.Sprite;
            loader?.SetActive(false);
            return;
        }
        if (row.profileSprite is { } stored)
        {
            profilePic.Sprite = stored;
            loader?.SetActive(false);
            return;
        }
        // The loader stays until a download succeeds.
        loader?.SetActive(true);
        PlayerPictures.Download(Node, row.pictureURL, sprite =>
        {
            // Kept on the entry even if the row has moved on, so its next showing needs no
            // download.
            row.profileSprite = sprite;
            if (generation != _generation) return;
            profilePic.Sprite = sprite;
            loader?.SetActive(false);
        });
    }
}
