using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>
/// The coin balance held on the backend as the virtual currency "CN", updated locally at once and sent to the
/// backend with its reason; the balance the backend answers with then stands (<see cref="Adopt"/>). Never below 0.
/// </summary>
public sealed class Currency
{
    private readonly ICurrencyBackend? _backend;
    private int _totalCoins;

    /// <summary>A balance starting at <paramref name="initialCoins"/>; raises the coin event with (0, balance).</summary>
    public Currency(int initialCoins, ICurrencyBackend? backend)
    {
        _backend = backend;
        totalCoins = initialCoins;
        State.CoinsUpdated?.Invoke(0, totalCoins);
    }

    /// <summary>Raised with (previous total, new total) whenever the backend-backed balance changes.</summary>
    public static event Action<int, int>? onPlayerCoinsUpdatedEvent
    {
        add => State.CoinsUpdated += value;
        remove => State.CoinsUpdated -= value;
    }

    /// <summary>The balance; assigning clamps negative values to 0 and plays the coin jingle.</summary>
    public int totalCoins
    {
        get => _totalCoins;
        set
        {
            _totalCoins = Math.Max(0, value);
            PlayerProfile.PlayCoinJingle();
        }
    }

    public void AddCoins(int amount, CoinReason reason) => Change(amount, add: true, reason);

    public void SubtractCoins(int amount, CoinReason reason) => Change(amount, add: false, reason);

    /// <summary>Takes the backend's balance (it refused or adjusted a change); raises the coin event when it differs.</summary>
    public void Adopt(int balance)
    {
        var previous = totalCoins;
        if (balance == previous) return;
        totalCoins = balance;
        State.CoinsUpdated?.Invoke(previous, totalCoins);
        PlayerPreference.coins = totalCoins;
    }

    private void Change(int amount, bool add, CoinReason reason)
    {
        var previous = totalCoins;
        var next = add ? (long)previous + amount : (long)previous - amount;
        totalCoins = (int)Math.Clamp(next, 0, int.MaxValue);
        State.CoinsUpdated?.Invoke(previous, totalCoins);
        if (add) _backend?.AddUserVirtualCurrency(Game.CURRENCY_COINS, amount, reason);
        else _backend?.SubtractUserVirtualCurrency(Game.CURRENCY_COINS, amount, reason);
        PlayerPreference.coins = totalCoins;
    }

    private static CurrencyState State => EngineContext.Current.GetOrCreate<CurrencyState>();

    private sealed class CurrencyState
    {
        public Action<int, int>? CoinsUpdated;
    }
}
