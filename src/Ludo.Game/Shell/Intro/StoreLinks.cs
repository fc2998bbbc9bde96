namespace Zorvik;

/// <summary>Addresses of the app stores: the app's page, the developer's page and the other store's public lookup.</summary>
public sealed record StoreLinks(Uri StoreWebAddress, Uri? LookupEndpoint)
{
    /// <summary>The web store the rating, update and more-games links open; no lookup endpoint (the desktop needs none).</summary>
    public static StoreLinks Default { get; } = new(new Uri("https://play.google.com"), null);

    /// <summary>The app's store page: /store/apps/details?id={package}.</summary>
    public Uri AppPage(string packageIdentifier) => new(StoreWebAddress, $"/store/apps/details?id={Uri.EscapeDataString(packageIdentifier)}");

    /// <summary>The developer's store page: /store/apps/{dev|developer}?id={developer}.</summary>
    public Uri DeveloperPage(BaseGoogleLink linkName, string developerId) =>
        new(StoreWebAddress, $"/store/apps/{linkName}?id={developerId}");

    /// <summary>The lookup request for the other store's app id, or null when no lookup endpoint is configured.</summary>
    public Uri? Lookup(string appId) => LookupEndpoint is null ? null : new Uri($"{LookupEndpoint}?id={Uri.EscapeDataString(appId)}");
}
