/*
 * Sets up the surroundings that account tests run in: an engine context entered for the fixture's
 * lifetime, a loaded skin, and a backend that notes calls instead of performing them. A test
 * creates the fixture, runs the code under test, reads the backend's lists, and disposes the
 * fixture to leave the context.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Platform;
using Zorvik;

namespace Ludo.Game.Tests.Account;

/// <summary>A game client's context with a packaged skin, a switchable network and an optional recording backend.</summary>
internal sealed class AccountFixture : IDisposable
{
    public const int ONLINE_SKIN = 0;
    public const int OFFLINE_SKIN = 1;

    private readonly EngineContext.Scope _scope;

    /// <summary>
    /// The context is entered before the skin is initialised, since Init is given no context and
    /// runs within the current scope. Network can be used here because property initialisers run
    /// before the constructor body. Without a backend, none is registered.
    /// </summary>
    public AccountFixture(int skin, RecordingBackend? backend = null)
    {
        Context = new EngineContext($"skin{skin}", platform: PlatformServices.Headless() with { Reachability = Network });
        _scope = Context.Enter();
        GameSkinData.Init(GameSkinsLibrary.Load(skin));
        if (backend is not null) Context.Set<IPlayerProfileBackend>(backend);
    }

    public EngineContext Context { get; }

    /// <summary>
    /// The same instance is handed to the platform services, so a test that changes it changes what
    /// the context sees.
    /// </summary>
    public FixedReachability Network { get; } = new(true);

    public void Dispose() => _scope.Dispose();
}

/// <summary>Records what the profile asks of the backend.</summary>
internal sealed class RecordingBackend : IPlayerProfileBackend
{
    public bool loggedInToCurrentSession { get; set; } = true;

    public List<string> CurrencyCalls { get; } = [];

    public List<(string key, string value, bool isPrivate)> UserData { get; } = [];

    public Sprite? ProfileImage { get; set; }

    /// <summary>
    /// Filled in step with CurrencyCalls, so the reason at an index belongs to the call at that
    /// index.
    /// </summary>
    public List<CoinReason> CurrencyReasons { get; } = [];

    public void AddUserVirtualCurrency(string currencyCode, int amount, CoinReason reason)
    {
        CurrencyCalls.Add($"add {amount} {currencyCode}");
        CurrencyReasons.Add(reason);
    }

    public void SubtractUserVirtualCurrency(string currencyCode, int amount, CoinReason reason)
    {
        CurrencyCalls.Add($"subtract {amount} {currencyCode}");
        CurrencyReasons.Add(reason);
    }

    /// <summary>
    /// Appends instead of overwriting, so repeated writes to a key stay visible in order.
    /// </summary>
    public void UpdateUserData(string key, string value, bool isPrivateUserData) => UserData.Add((key, value, isPrivateUserData));

    /// <summary>
    /// Answers at once, before returning, and passes null while no image has been set.
    /// </summary>
    public void GetLocalPlayerProfileImage(Action<Sprite?> callback) => callback(ProfileImage);
}
