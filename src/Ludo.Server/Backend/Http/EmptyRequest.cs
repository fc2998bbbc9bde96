namespace Ludo.Server.Backend.Http;

/// <summary>The body of a call that takes no members: still a JSON object (<c>{}</c>), as for every other call.</summary>
public sealed record EmptyRequest : IApiRequest
{
    public string? Validate() => null;
}
