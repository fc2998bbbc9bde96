namespace Zorvik;

/// <summary>The backend's virtual currency operations; fire-and-forget, answers are not used.</summary>
public interface ICurrencyBackend
{
    void AddUserVirtualCurrency(string currencyCode, int amount);

    void SubtractUserVirtualCurrency(string currencyCode, int amount);
}
