/*
 * Pins the table of language codes and native names: codes match exactly, by case and without
 * trimming, and an unknown, empty or null code gives "NONE" instead of an exception.
 */
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Settings;

public sealed class LanguageNamesTests
{
    [Theory]
    [InlineData("en", "English")]
    [InlineData("es", "Español")]
    [InlineData("it", "Italiano")]
    [InlineData("ru", "Русский")]
    [InlineData("de", "Deutsch")]
    [InlineData("EN", "NONE")]
    [InlineData("En", "NONE")]
    [InlineData("fr", "NONE")]
    [InlineData("en-US", "NONE")]
    [InlineData(" en", "NONE")]
    [InlineData("", "NONE")]
    [InlineData(null, "NONE")]
    public void A_code_gives_its_native_name_only_when_it_matches_exactly(string? code, string name)
    {
        Assert.Equal(name, LanguageNames.GetFullLanguageName(code));
    }

    [Fact]
    public void The_ukrainian_name_carries_a_combining_accent_after_yi()
    {
        // Ten letters and the combining accent, a char of its own, make 11; a composed or stripped
        // spelling would change the length.
        var name = LanguageNames.GetFullLanguageName("uk");
        Assert.Equal(11, name.Length);
        Assert.Equal("Украї\u0301нська", name);
        Assert.Equal('\u0301', name[name.IndexOf('ї', StringComparison.Ordinal) + 1]);
    }

    [Fact]
    public void Every_supported_code_has_a_name()
    {
        // Order counts in this comparison, so adding or moving a language means changing this
        // list.
        Assert.Equal(["en", "es", "it", "ru", "uk", "de"], LanguageNames.Codes);
        Assert.All(LanguageNames.Codes, c => Assert.NotEqual(LanguageNames.None, LanguageNames.GetFullLanguageName(c)));
    }
}
