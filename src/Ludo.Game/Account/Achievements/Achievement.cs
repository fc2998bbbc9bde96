using System.Globalization;
using Ludo.Engine.Graphics;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>One authored achievement: its id, title, steps to complete, coin reward and icon.</summary>
public sealed class Achievement
{
    private readonly AchievementID _id;
    private readonly string _achievementID;
    private readonly GameTexts _achievementTitle;
    private readonly string _achievementDescription;
    private readonly int _stepsToComplete;
    private readonly int _completionReward;
    private Sprite? _icon;

    public Achievement(AchievementID id, GameTexts title, string description, int stepsToComplete, int completionReward)
    {
        if (stepsToComplete < 1) throw new ArgumentOutOfRangeException(nameof(stepsToComplete), "An achievement takes at least one step.");
        if (completionReward < 0) throw new ArgumentOutOfRangeException(nameof(completionReward), "A reward is never negative.");
        _id = id;
        _achievementID = id.ToString();
        _achievementTitle = title;
        _achievementDescription = description;
        _stepsToComplete = stepsToComplete;
        _completionReward = completionReward;
    }

    public AchievementID id => _id;

    /// <summary>The text id: the name of <see cref="id"/>.</summary>
    public string achievementID => _achievementID;

    /// <summary>The title in the current language; a title template takes the number of steps.</summary>
    public string achievementTitle => string.Format(CultureInfo.InvariantCulture, Game.GetLocTxt(_achievementTitle), _stepsToComplete);

    public string achievementDescription => _achievementDescription;

    public int stepsToComplete => _stepsToComplete;

    public int completionReward => _completionReward;

    /// <summary>The medal of this achievement, painted on first use.</summary>
    public Sprite icon => _icon ??= AchievementArt.Medal(_id, _stepsToComplete);
}
