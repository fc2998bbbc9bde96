namespace Zorvik;

/// <summary>Builds a player's progress: fresh, or from a stored document read against the current definitions.</summary>
public static class AchievementsProgress
{
    /// <summary>One record per definition, in definition order, with no steps.</summary>
    public static AchievementsData Fresh(IReadOnlyList<Achievement> definitions) => new()
    {
        achievements = definitions.Select(d => new AchievementData(d.achievementID, 0, d.stepsToComplete)).ToList(),
    };

    /// <summary>
    /// The stored records brought in line with <paramref name="definitions"/>, keeping every step earned: a record per
    /// definition in definition order (a definition the document does not know starts at 0), each with the goal it was
    /// stored with (the definition's when that is missing) and the best of its duplicates; a record marked completed
    /// stays completed. Records of ids no definition knows are kept after them, so they are written back unchanged.
    /// </summary>
    public static AchievementsData FromStored(IReadOnlyList<StoredAchievement> stored, IReadOnlyList<Achievement> definitions)
    {
        var best = new Dictionary<string, AchievementData>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var entry in stored)
        {
            var goal = entry.StepsToComplete >= 1 ? entry.StepsToComplete : definitions.FirstOrDefault(d => d.achievementID == entry.Id)?.stepsToComplete ?? 0;
            if (goal < 1) continue;
            var record = Record(entry, (int)Math.Min(goal, int.MaxValue));
            if (!best.TryGetValue(entry.Id, out var earlier)) order.Add(entry.Id);
            else if (!IsAhead(record, earlier)) continue;
            best[entry.Id] = record;
        }

        var data = new AchievementsData();
        foreach (var definition in definitions)
            data.achievements.Add(best.Remove(definition.achievementID, out var record)
                ? record
                : new AchievementData(definition.achievementID, 0, definition.stepsToComplete));
        data.achievements.AddRange(order.Where(best.ContainsKey).Select(id => best[id]));
        return data;
    }

    private static AchievementData Record(StoredAchievement entry, int goal)
    {
        var steps = entry.Completed ? goal : (int)Math.Clamp(entry.CompletedSteps, 0, goal);
        return new AchievementData(entry.Id, steps, goal);
    }

    private static bool IsAhead(AchievementData a, AchievementData b) =>
        a.completed != b.completed ? a.completed : a.completedSteps > b.completedSteps;
}
