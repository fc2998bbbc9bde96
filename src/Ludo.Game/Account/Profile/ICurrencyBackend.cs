namespace Zorvik;

/// <summary>
/// The backend's virtual currency operations, each with the reason the backend checks. Fire-and-forget: the balance
/// the backend answers with comes back through <see cref="PlayerProfile.AdoptBackendBalance"/>.
/// </summary>
public interface ICurrencyBackend
{
    void AddUserVirtualCurrency(string currencyCode, int amount, CoinReason reason);

    void SubtractUserVirtualCurrency(string currencyCode, int amount, CoinReason reason);
}
