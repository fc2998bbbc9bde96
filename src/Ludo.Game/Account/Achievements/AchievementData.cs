namespace Zorvik;

/// <summary>
/// One player's progress on one achievement. The steps stay within 0..<see cref="stepsToComplete"/>; the record is
/// completed exactly when they reach it, and never goes back.
/// </summary>
public sealed class AchievementData
{
    private readonly string _achievementID;
    private readonly int _stepsToComplete;
    private int _completedSteps;
    private bool _completed;

    public AchievementData(string achievementID, int completedSteps, int stepsToComplete)
    {
        _achievementID = achievementID;
        _stepsToComplete = Math.Max(1, stepsToComplete);
        _completedSteps = Math.Clamp(completedSteps, 0, _stepsToComplete);
        _completed = _completedSteps == _stepsToComplete;
    }

    public string achievementID => _achievementID;

    public int completedSteps => _completedSteps;

    public int stepsToComplete => _stepsToComplete;

    public bool completed => _completed;

    /// <summary>Adds steps up to the goal; true when this call completed the record.</summary>
    internal bool AddSteps(int count)
    {
        if (_completed || count <= 0) return false;
        _completedSteps = (int)Math.Min((long)_completedSteps + count, _stepsToComplete);
        if (_completedSteps < _stepsToComplete) return false;
        _completed = true;
        return true;
    }
}
