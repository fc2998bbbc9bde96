using System.Net;
using System.Text.RegularExpressions;

namespace Ludo.TestSupport;

/// <summary>
/// A browser-like client of the operator console: keeps its cookies, does not follow redirects, and sends each form
/// with the anti-forgery token of the page it last loaded. Shared by the server's and the game's test projects.
/// </summary>
public sealed partial class ConsoleTestClient : IDisposable
{
    private readonly HttpClient _http;
    private string? _formToken;

    public ConsoleTestClient(Uri server)
    {
        _http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = server };
    }

    /// <summary>Loads a page and keeps its form token for the next post.</summary>
    public async Task<(HttpStatusCode Status, string Html, Uri? Location)> GetAsync(string path)
    {
        using var response = await _http.GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();
        if (FormToken().Match(html) is { Success: true } token)
            _formToken = WebUtility.HtmlDecode(token.Groups[1].Value);
        return (response.StatusCode, html, response.Headers.Location);
    }

    /// <summary>Posts a form; <paramref name="withToken"/> false leaves the anti-forgery token out, as a forged form would.</summary>
    public async Task<(HttpStatusCode Status, string Html, Uri? Location)> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, bool withToken = true)
    {
        var all = fields.ToList();
        if (withToken && _formToken is not null)
            all.Add(new("form-token", _formToken));
        using var response = await _http.PostAsync(path, new FormUrlEncodedContent(all));
        var html = await response.Content.ReadAsStringAsync();
        if (FormToken().Match(html) is { Success: true } token)
            _formToken = WebUtility.HtmlDecode(token.Groups[1].Value);
        return (response.StatusCode, html, response.Headers.Location);
    }

    /// <summary>Opens the sign-in page and signs in; returns the answer to the sign-in post.</summary>
    public async Task<(HttpStatusCode Status, string Html, Uri? Location)> SignInAsync(string name, string credential)
    {
        await GetAsync("/console/sign-in");
        return await PostAsync("/console/sign-in", [new("operator", name), new("credential", credential)]);
    }

    /// <summary>Signs in, failing the test unless the console lets the operator in.</summary>
    public async Task SignInOrFailAsync(string name, string credential)
    {
        var answer = await SignInAsync(name, credential);
        if (answer.Status != HttpStatusCode.Redirect)
            throw new InvalidOperationException($"Sign-in answered {answer.Status}: {answer.Html}");
    }

    /// <summary>Saves title data through its edit page.</summary>
    public async Task<(HttpStatusCode Status, string Html, Uri? Location)> SetTitleDataAsync(string key, string value)
    {
        await GetAsync("/console/title-data/edit?key=" + Uri.EscapeDataString(key));
        return await PostAsync("/console/title-data/edit", [new("key", key), new("value", value)]);
    }

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("name=\"form-token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
