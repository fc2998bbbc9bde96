/*
 * Adds one child node per app-wide service under the given node, skipping a service whose instance
 * already exists. UIBootScene calls GameSkinData.Init first, because the flags that switch the
 * backend, push and ads services on are read from the current skin.
 */
using Ludo.Engine.Nodes;

namespace Zorvik;

/// <summary>The app-wide services, created once per run under the node that survives scene loads.</summary>
public static class AppServices
{
    public static void Create(Node persistent)
    {
        if (GameManager.instance is null) persistent.AddChild(new Node("GameManager")).AddComponent(new GameManager());
        if (SoundManager.instance is null) persistent.AddChild(new Node("SoundManager")).AddComponent(new SoundManager());
        if (GameSkinData.gameSkin.currentGameData.usePlayfab && PlayFabManager.instance is null)
        {
            var backend = persistent.AddChild(new Node("PlayFabManager"));
            // The manager is added before the handler, and achievements is set only after both are
            // on the node.
            backend.AddComponent(new PlayFabManager()).achievements = backend.AddComponent(new AchievementsHandler());
            backend.AddComponent(new AchievementUnlockedToast());
        }
        if (GameSkinData.gameSkin.currentGameData.usePlayfab && PushNotificationManager.instance is null)
            persistent.AddChild(new Node("PushNotificationManager")).AddComponent(new PushNotificationManager());
        if (GameSkinData.gameSkin.currentGameData.useAds && AdsManager.instance is null)
            persistent.AddChild(new Node("AdsManager")).AddComponent(new AdsManager());
    }
}
