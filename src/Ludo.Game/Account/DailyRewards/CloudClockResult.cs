namespace Zorvik;

/// <summary>The world-time service's JSON answer; only <see cref="currentDateTime"/> and, when empty, <see cref="datetime"/> are used.</summary>
public sealed record CloudClockResult
{
    public string? datetime { get; init; }
    public string? currentDateTime { get; init; }
    public string? utcOffset { get; init; }
    public string? dayOfTheWeek { get; init; }
    public string? timeZoneName { get; init; }
    public long currentFileTime { get; init; }
    public string? ordinalDate { get; init; }
    public string? serviceResponse { get; init; }
}
