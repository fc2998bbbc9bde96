using Ludo.Server.Limits;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Console;

/// <summary>Budgets for sign-in attempts, one per network address and one per operator name.</summary>
public sealed class SignInThrottle(IOptions<ConsoleOptions> options) : IDisposable
{
    private readonly KeyedCallBudgets _budgets = new(() => CallBudget.PerMinute(options.Value.SignInBurst, options.Value.SignInPerMinute));

    /// <summary>
    /// Takes one attempt from the address's budget and, for a configured operator, from that name's budget (guesses
    /// spread over many addresses); false when either is spent. Unknown names get no budget of their own.
    /// </summary>
    public bool TryTake(string address, string? operatorName) =>
        _budgets.TryTake("address:" + address) && (operatorName is null || _budgets.TryTake("operator:" + operatorName));

    public void Dispose() => _budgets.Dispose();
}
