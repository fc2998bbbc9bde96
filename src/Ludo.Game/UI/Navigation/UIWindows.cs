namespace Zorvik;

/// <summary>The pop-up panels, found by name only. Value 1 is not assigned.</summary>
public enum UIWindows
{
    GuestLoginWindow = 0,
    ProfileWindow = 2,
    AchievementsWindow = 3,
    LeaderboardWindow = 4,
    UpdateProfileWindow = 5,
    InviteFacebookFriendsWindow = 6,
    FriendsWindow = 7,
    HowToPlayWindow = 8,
    FortuneWheelWindow = 9,
    GameRulesWindow = 10,
    ChatWindow = 11,
    TitleNewsWindow = 12,
    CrossPromoAdsWindow = 13,
    FeebackWindow = 14,
    DailyRewardsWindow = 15,
    ReplaysWindow = 16,
}
