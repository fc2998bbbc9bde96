/*
 * Checks what the server accepts as a display name and an avatar address, and that a later login
 * returns what was stored. Lengths are counted in whole characters and not in UTF-16 units, with
 * 32 accepted for a name and 512 for an address.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class ProfileTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Display_name_and_avatar_address_are_stored_and_returned_at_login(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var player = await server.LoginAsync("device");

        // This name mixes letters, a combining vowel sign, a space and a digit, so a check that
        // allowed letters alone would refuse it.
        Assert.Equal("राज 7", (await player.OkAsync("/api/profile/display-name", new { displayName = "राज 7" }))["displayName"]!.GetValue<string>());
        await player.OkAsync("/api/profile/avatar-url", new { imageUrl = "12" });

        // A second login with the same custom id reads the profile back from the server instead of
        // trusting the update's answer.
        var profile = (await server.LoginAsync("device")).Login["info"]!["playerProfile"]!;
        Assert.Equal("राज 7", profile["displayName"]!.GetValue<string>());
        Assert.Equal("12", profile["avatarUrl"]!.GetValue<string>());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Letters_outside_the_basic_plane_are_letters_and_count_as_one_character_each(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var player = await server.LoginAsync("device");
        var longest = string.Concat(Enumerable.Repeat("\U00020BB7", 32)); // 32 letters, 64 UTF-16 units

        foreach (var name in new[] { "\U00020BB7田 太郎", longest })
            Assert.Equal(name, (await player.OkAsync("/api/profile/display-name", new { displayName = name }))["displayName"]!.GetValue<string>());
        Assert.Equal(longest, (await server.LoginAsync("device")).Login["info"]!["playerProfile"]!["displayName"]!.GetValue<string>());
        // The 33rd letter is one too many, although 32 of them, already 64 units, were accepted.
        ApiAssert.Error(await player.PostAsync("/api/profile/display-name", new { displayName = longest + "\U00020BB7" }), 400, "InvalidParams");
        // The emoji also lies outside the basic plane, but it is a symbol and not a letter, so a
        // name may not hold it.
        ApiAssert.Error(await player.PostAsync("/api/profile/display-name", new { displayName = "Ann \U0001F600" }), 400, "InvalidParams");

        // Every other length limit counts the same way: 512 emoji are 512 characters of an avatar address.
        await player.OkAsync("/api/profile/avatar-url", new { imageUrl = string.Concat(Enumerable.Repeat("\U0001F600", 512)) });
    }

    /// <summary>
    /// Each row breaks one rule: empty, blank, a sign, a line break, angle brackets, and a name of
    /// 33 letters, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Ann@1234")]
    [InlineData("Bob\nSmith")]
    [InlineData("<script>")]
    [InlineData("ThisNameIsFarTooLongToBeShownXYZW")]
    public async Task Display_names_other_than_letters_digits_and_spaces_are_refused(string name)
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");

        ApiAssert.Error(await player.PostAsync("/api/profile/display-name", new { displayName = name }), 400, "InvalidParams");
        // One character more than the 512 that an avatar address may have.
        ApiAssert.Error(await player.PostAsync("/api/profile/avatar-url", new { imageUrl = new string('1', 513) }), 400, "InvalidParams");
    }
}
