using System.Text.RegularExpressions;

namespace Ludo.Server.Backend.Console;

/// <summary>Settings of the operator console, bound from the "Console" configuration section.</summary>
public sealed partial class ConsoleOptions
{
    public const string SECTION = "Console";

    /// <summary>Shorter credentials are refused: the console stays off for that operator.</summary>
    public const int MIN_CREDENTIAL_LENGTH = 12;

    /// <summary>Operator name to credential. There is no default: without a usable entry the console is off.</summary>
    public Dictionary<string, string> Operators { get; set; } = new(StringComparer.Ordinal);

    /// <summary>How long a sign-in lasts without use.</summary>
    public TimeSpan SignInLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>Sign-in attempts one network address (and one operator name) may make at once.</summary>
    public int SignInBurst { get; set; } = 5;

    /// <summary>Sign-in attempts per minute after the burst, per network address and per operator name.</summary>
    public int SignInPerMinute { get; set; } = 5;

    /// <summary>Operators with a valid name and a long enough credential.</summary>
    public IEnumerable<KeyValuePair<string, string>> UsableOperators =>
        Operators.Where(o => NamePattern().IsMatch(o.Key) && o.Value.Length >= MIN_CREDENTIAL_LENGTH);

    public bool Enabled => UsableOperators.Any();

    /// <summary>The configured operators that cannot sign in, for a warning at start-up (names only).</summary>
    public IEnumerable<string> RefusedOperators => Operators.Keys.Except(UsableOperators.Select(o => o.Key));

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,32}$")]
    private static partial Regex NamePattern();
}
