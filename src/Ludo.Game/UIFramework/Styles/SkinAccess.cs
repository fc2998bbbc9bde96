using Ludo.Engine.Graphics;
using GameSkinData = ZorvikUiFramework.StandIns.GameSkinData;

namespace ZorvikUiFramework;

/// <summary>What the styles read of the current skin: its index and its atlas sprites.</summary>
internal static class SkinAccess
{
    public static int SkinIndex => GameSkinData.gameSkin.currentSkinIndex;

    public static Sprite? GetSprite(string? name) => string.IsNullOrEmpty(name) ? null : UiSprites.ForSkin(SkinIndex).Find(name);
}
