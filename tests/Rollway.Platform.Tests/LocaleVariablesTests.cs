/*
 * Tests the check of locale names and the settling of the cultures that builds on it.
 * SettleProcessCulture takes its variable lookup as a function, so the tests pass made-up values
 * and leave the real environment alone. The cultures it sets are real, though, and the second test
 * has to put them back.
 */
using System.Globalization;
using Rollway.Platform.App;

namespace Rollway.Platform.Tests;

/// <summary>The locale variables read as untrusted text: only a plain locale name is one.</summary>
public sealed class LocaleVariablesTests
{
    /// <summary>
    /// A separator needs something after it, so "en_", "en_US." and "en_US.UTF-8@" fail. The
    /// trailing newline has its own case because the $ of a regular expression would match just
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("C", true)]
    [InlineData("POSIX", true)]
    [InlineData("C.UTF-8", true)]
    [InlineData("en", true)]
    [InlineData("pt_BR.UTF-8", true)]
    [InlineData("sr_RS.UTF-8@latin", true)]
    [InlineData("zh-Hans-CN", true)]
    [InlineData("de_DE@euro", true)]
    [InlineData("en\u0001", false)]
    [InlineData("\u00ff\u00fe", false)]
    [InlineData("\u001b[31m", false)]
    [InlineData("fr_FR.UTF-8\n", false)]
    [InlineData("../../etc", false)]
    [InlineData("e", false)]
    [InlineData("en_", false)]
    [InlineData("en_US.", false)]
    [InlineData("en US", false)]
    [InlineData("ру_RU", false)]
    [InlineData("en_US.UTF-8@", false)]
    public void Only_a_plain_locale_name_is_one(string value, bool plain) => Assert.Equal(plain, LocaleVariables.IsPlain(value));

    [Fact]
    public void Plain_values_leave_the_cultures_alone_and_one_that_is_not_sets_them_from_the_first_plain_one()
    {
        // The defaults reach other threads of the process, so they are saved along with this
        // thread's cultures and restored in the finally block, even after a failed assertion.
        var before = (CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture, CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // Null plays the part of an unset variable. False reports that nothing had to be
            // changed.
            Assert.False(LocaleVariables.SettleProcessCulture(name => name == "LANG" ? "de_DE.UTF-8" : null));
            // LC_ALL is not plain, so the culture comes from LANG: "de_DE.UTF-8" loses its
            // encoding and becomes "de-DE".
            Assert.True(LocaleVariables.SettleProcessCulture(name => name switch { "LC_ALL" => "en\u0001", "LANG" => "de_DE.UTF-8", _ => null }));
            Assert.Equal("de-DE", CultureInfo.CurrentUICulture.Name);
            Assert.Equal("de-DE", CultureInfo.DefaultThreadCurrentCulture!.Name);
            // With no plain value left to fall back on, the invariant culture is set.
            Assert.True(LocaleVariables.SettleProcessCulture(name => name == "LANG" ? "\u00ff\u00fe" : null));
            Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        }
        finally
        {
            CultureInfo.DefaultThreadCurrentCulture = before.Item1;
            CultureInfo.DefaultThreadCurrentUICulture = before.Item2;
            CultureInfo.CurrentCulture = before.Item3;
            CultureInfo.CurrentUICulture = before.Item4;
        }
    }
}
