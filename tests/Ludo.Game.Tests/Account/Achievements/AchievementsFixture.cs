/*
 * Runs an achievements handler on a stage node inside its own account context, with time moving
 * only when a test calls Advance. What the handler saves lands in the recording backend, where
 * Saves picks out the achievements documents.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Ludo.Engine.Scenes;
using Zorvik;

namespace Ludo.Game.Tests.Account.Achievements;

/// <summary>An achievements handler in a client of its own, with a recording backend and a loop driven by hand.</summary>
internal sealed class AchievementsFixture : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly AccountFixture _account;
    private readonly GameLoop _loop;

    /// <summary>
    /// Backend is already created when the body starts, so it can be passed to the account. Given
    /// definitions are set on the handler before it is added to the node, so it has them from the
    /// moment it joins the stage; with null it keeps its own.
    /// </summary>
    public AchievementsFixture(int skin = AccountFixture.ONLINE_SKIN, IReadOnlyList<Achievement>? definitions = null)
    {
        _account = new AccountFixture(skin, Backend);
        _loop = new GameLoop(_account.Context);
        Handler = Stage.For(Context).Root.AddChild(new Node("Backend"))
            .AddComponent(definitions is null ? new AchievementsHandler() : new AchievementsHandler { achievementAssets = definitions });
    }

    public RecordingBackend Backend { get; } = new();

    public AchievementsHandler Handler { get; }

    public EngineContext Context => _account.Context;

    public FixedReachability Network => _account.Network;

    /// <summary>The achievements documents written to the backend so far.</summary>
    public List<string> Saves => Backend.UserData.Where(w => w.key == Zorvik.Game.PTD_ACHIEVEMENTS).Select(w => w.value).ToList();

    /// <summary>
    /// Looks up by the id's name; a missing record comes back as null despite the "!", and fails
    /// where the test uses it.
    /// </summary>
    public AchievementData Record(AchievementID id) => Handler.achievementsData.Find(id.ToString())!;

    /// <summary>
    /// Ticks whole frames until the time is covered, rounding up: 0.02 seconds takes two ticks, and
    /// zero takes none.
    /// </summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME) _loop.Tick(FRAME);
    }

    public void Dispose() => _account.Dispose();
}
