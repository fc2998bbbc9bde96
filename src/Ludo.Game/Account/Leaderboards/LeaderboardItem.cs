using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>One row of a leaderboard: the player, their 1-based rank and their score.</summary>
public sealed class LeaderboardItem(string name, string playfabID, string pictureURL, int position, int score)
{
    public string name { get; set; } = name;
    public string playfabID { get; } = playfabID;
    public string pictureURL { get; } = pictureURL;
    public string facebookID => "";

    /// <summary>The picture once downloaded (web addresses only).</summary>
    public Sprite? profileSprite { get; set; }

    public int position { get; } = position;
    public int score { get; } = score;
}
