using Ludo.Engine.Core;

namespace Zorvik;

public static partial class Game
{
    /// <summary>Reports the level computed from the player's experience points.</summary>
    public delegate void OnPlayerXPUpdated(int curLevel, float normalizedXP, bool didLevelup, float curXp, float xpForNextlevel);

    /// <summary>
    /// The level of <paramref name="xp"/> experience points: going from level k to k + 1 costs 50 + 25·k points, so
    /// reaching level L takes 25·L·(L + 3) / 2 in all. Returns the level and the totals of it and of the next level.
    /// </summary>
    public static int FindMyLevel(int xp, out int levelMin, out int nextLevelMax)
    {
        var level = 0;
        long remaining = xp;
        while (remaining > 0)
        {
            remaining -= 50 + 25L * level;
            if (remaining >= 0) level++;
        }
        levelMin = TotalXPForLevel(level);
        nextLevelMax = TotalXPForLevel(level + 1);
        return level;
    }

    /// <summary>
    /// Computes the level from <see cref="PlayerProfile.playerXP"/> and reports it with the progress towards the next
    /// level. A level-up is reported when the level rose since the previous report of this run (never on the first).
    /// </summary>
    public static void GetPlayerLevel(OnPlayerXPUpdated? callback)
    {
        var state = LevelState;
        var xp = PlayerProfile.playerXP;
        state.CurLevel = FindMyLevel(xp, out var levelMin, out var nextLevelMax);
        if (state.PrevLevel == 0) state.PrevLevel = state.CurLevel;
        var didLevelup = state.PrevLevel < state.CurLevel;
        if (didLevelup) state.PrevLevel = state.CurLevel;
        state.NormalizedXP = Math.Clamp((float)((double)(xp - levelMin) / (nextLevelMax - levelMin)), 0f, 1f);
        callback?.Invoke(state.CurLevel, state.NormalizedXP, didLevelup, xp, nextLevelMax);
    }

    private static int TotalXPForLevel(int level) => (int)Math.Min(25L * level * (level + 3) / 2, int.MaxValue);

    private static LevelProgress LevelState => EngineContext.Current.GetOrCreate<LevelProgress>();

    private sealed class LevelProgress
    {
        public int CurLevel;
        public int PrevLevel;
        public float NormalizedXP;
    }
}
