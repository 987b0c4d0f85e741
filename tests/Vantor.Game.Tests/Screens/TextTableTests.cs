/*
 * Checks how the game picks its language, from a system culture or from a settings code, and that
 * each text exists in both languages. The two ways differ on purpose: an unknown culture falls
 * back to English, while an unknown code gives null so that the system's language can decide.
 */
using System.Globalization;
using Vantor.Game.Localization;

namespace Vantor.Game.Tests.Screens;

public sealed class TextTableTests
{
    [Theory]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("zh-TW", Language.Chinese)]
    [InlineData("zh-Hant-HK", Language.Chinese)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("en-US", Language.English)]
    [InlineData("ja-JP", Language.English)]
    [InlineData("", Language.English)]
    public void The_system_language_picks_Chinese_for_any_Chinese_locale_and_English_otherwise(string culture, Language expected) =>
        Assert.Equal(expected, TextTable.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Every_text_has_words_in_both_languages_and_numbers_go_into_its_holes()
    {
        // Walks the enum itself, so a newly added id without words in either language fails here,
        // and the message names it.
        foreach (var id in Enum.GetValues<TextId>())
        {
            Assert.False(string.IsNullOrWhiteSpace(TextTable.Get(id, Language.Chinese)), $"{id} in Chinese");
            Assert.False(string.IsNullOrWhiteSpace(TextTable.Get(id, Language.English)), $"{id} in English");
        }
        // The current language is static and outlives the test, so it is put back in the finally
        // block even when an assertion fails.
        var was = TextTable.Current;
        try
        {
            TextTable.Current = Language.Chinese;
            Assert.Equal("解锁于 12000 分", TextTable.Format(TextId.UnlockAt, 12000));
            TextTable.Current = Language.English;
            Assert.Equal("Unlocks at 12000 points", TextTable.Format(TextId.UnlockAt, 12000));
        }
        finally
        {
            TextTable.Current = was;
        }
    }

    [Theory]
    [InlineData("zh", Language.Chinese)]
    [InlineData("en", Language.English)]
    [InlineData("", null)]
    [InlineData("fr", null)]
    public void A_settings_code_names_a_language_or_leaves_it_to_the_system(string code, Language? expected) =>
        Assert.Equal(expected, TextTable.FromCode(code));
}
