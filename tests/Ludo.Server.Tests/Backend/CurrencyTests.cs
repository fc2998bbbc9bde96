/*
 * Checks the coin endpoints by starting a server for each test, logging a player in and posting
 * changes to it. An answer's balance shows the effect of one call, while a second login with the
 * same device id reads back what was stored. The starting balance comes from configuration, so the
 * expected numbers follow from it.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class CurrencyTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Coins_are_added_and_subtracted_never_below_zero_and_the_balance_survives_login(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "500" });
        var player = await server.LoginAsync("device");

        // The steps build on each other: 500 + 200 = 700, then 700 - 100 = 600, and taking 5000
        // from 600 stops at 0 instead of failing.
        Assert.Equal(700, (await player.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 200 }))["balance"]!.GetValue<int>());
        Assert.Equal(600, (await player.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 100 }))["balance"]!.GetValue<int>());
        Assert.Equal(0, (await player.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 5000 }))["balance"]!.GetValue<int>());
        // From 0 this add lands exactly on int.MaxValue, so the next 10 must saturate rather than
        // wrap to a negative number.
        await player.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = int.MaxValue });
        Assert.Equal(int.MaxValue, (await player.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 10 }))["balance"]!.GetValue<int>());
        await player.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = int.MaxValue - 42 });

        Assert.Equal(42, (await server.LoginAsync("device")).Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
    }

    [Fact]
    public async Task Concurrent_changes_are_not_lost()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "0" });
        var player = await server.LoginAsync("device");

        // 40 parallel adds of 5 from 0 must give 200; one overwritten update would leave 195.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => player.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 5 })));

        Assert.Equal(200, (await server.LoginAsync("device")).Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
    }

    [Fact]
    public async Task Unknown_currencies_and_amounts_outside_the_range_are_refused()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");

        ApiAssert.Error(await player.PostAsync("/api/currency/add", new { virtualCurrency = "GM", amount = 1 }), 400, "UnknownCurrency");
        // A missing currency code gets the same answer as an unknown one.
        ApiAssert.Error(await player.PostAsync("/api/currency/add", new { amount = 1 }), 400, "UnknownCurrency");
        ApiAssert.Error(await player.PostAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 0 }), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = -5 }), 400, "InvalidParams");
        // Three billion does not fit in 32 bits, so the error is InvalidRequest, not the
        // InvalidParams given for 0 and -5.
        ApiAssert.Error(await player.PostAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 3_000_000_000L }), 400, "InvalidRequest");
    }
}
