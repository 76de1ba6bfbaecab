/*
 * Checks the store links in GameData against the address forms of the stores, then sends them
 * through App.OpenUrl on a headless backend that records what would be opened. The second test
 * gives the same method addresses of other schemes, a relative path, an address without a host and
 * an empty string. Acceptance shows as true and a recorded link, refusal as false, no link and one
 * log line.
 */
using System.Text.RegularExpressions;
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;

namespace Rollway.Tests.Services;

/// <summary>The four store links have the stores' forms, and the link opener takes nothing but https.</summary>
[Collection(SceneCollection.Name)]
public sealed class StoreLinkTests
{
    /// <summary>
    /// The patterns are anchored at both ends, so a trailing query or space fails. The package name
    /// needs at least one dot: "com.example" matches and "com" does not.
    /// </summary>
    public static TheoryData<string, string> Forms => new()
    {
        { GameData.ANDROID_URL, @"^https://play\.google\.com/store/apps/details\?id=[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$" },
        { GameData.IOS_URL, @"^https://apps\.apple\.com/app/id[0-9]+$" },
        { GameData.ANDROID_DEV_URL, @"^https://play\.google\.com/store/apps/dev\?id=[0-9]+$" },
        { GameData.IOS_DEV_URL, @"^https://apps\.apple\.com/developer/[a-z0-9]+(-[a-z0-9]+)*/id[0-9]+$" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_link_has_its_store_s_form_and_opens_exactly_as_written(string link, string form)
    {
        Assert.Matches(new Regex(form, RegexOptions.CultureInvariant), link);
        var backend = new HeadlessBackend();
        using var scene = new Scene(backend);
        Assert.True(scene.App.OpenUrl(link));
        // Compares the parsed address with the text, so a link that Uri would rewrite, for
        // instance by lower-casing its host, fails.
        Assert.Equal([link], backend.OpenedLinks.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("http://play.google.com/store/apps/dev?id=7315904826153094712")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/store/apps/details?id=com.example.rollway")]
    [InlineData("https://")]
    [InlineData("")]
    public void Anything_but_an_absolute_https_link_is_refused_with_a_line_and_never_reaches_the_opener(string link)
    {
        var backend = new HeadlessBackend();
        using var scene = new Scene(backend);
        Assert.False(scene.App.OpenUrl(link));
        Assert.Empty(backend.OpenedLinks);
        // Compares the whole log, so a second line fails too; for the empty link the line ends
        // right after the colon and space.
        Assert.Equal(["Refused to open link: " + link], scene.Log.Lines);
    }
}
