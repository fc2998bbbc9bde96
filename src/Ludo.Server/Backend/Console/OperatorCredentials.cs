using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Console;

/// <summary>Checks an operator's name and credential against the settings, in time that does not depend on where they differ.</summary>
public sealed class OperatorCredentials(IOptionsMonitor<ConsoleOptions> options)
{
    /// <summary>The operator's name as configured when the pair matches, else null.</summary>
    public string? Verify(string? name, string? credential)
    {
        var given = Hash(credential ?? "");
        string? match = null;
        foreach (var (operatorName, expected) in options.CurrentValue.UsableOperators)
        {
            // Every operator is compared, so the time taken does not tell which names exist.
            if (CryptographicOperations.FixedTimeEquals(given, Hash(expected)) & string.Equals(operatorName, name, StringComparison.Ordinal))
                match = operatorName;
        }
        return match;
    }

    /// <summary>Whether a signed-in operator is still configured (a removed operator's sign-in ends).</summary>
    public bool IsOperator(string? name) => options.CurrentValue.UsableOperators.Any(o => o.Key == name);

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
