namespace Zorvik;

/// <summary>Bot identities drawn at random without repetition; refilled from the authored list once used up.</summary>
public sealed class AIProfilePool(IReadOnlyList<AIPlayerProfile?> authored, Random random)
{
    private readonly List<AIPlayerProfile?> _toUse = new(authored);

    /// <summary>The next identity; null for an empty slot of the authored list (or an empty list).</summary>
    public AIPlayerProfile? Draw()
    {
        if (_toUse.Count == 0) _toUse.AddRange(authored);
        if (_toUse.Count == 0) return null;
        var index = random.Next(_toUse.Count);
        var entry = _toUse[index];
        _toUse.RemoveAt(index);
        return entry;
    }
}
