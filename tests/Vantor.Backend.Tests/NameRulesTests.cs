/*
 * Checks the two halves of NameRules: Key, which must be equal for names that look alike and
 * differ for names that do not, and Problem, which gives null for an allowed name and otherwise
 * the message for the broken rule. The lookalike test also sends both names to a backend, since
 * equal keys alone do not show that a request is refused. The other tests call the rules directly.
 */
using Vantor.Backend.Rules;

namespace Vantor.Backend.Tests;

public sealed class NameRulesTests
{
    // Each pair: a name a player holds, and one that another device tries.
    public static TheoryData<string, string> Lookalikes => new()
    {
        { "Ace", "\u0410\u0441\u0435" },          // Cyrillic А, с, е
        { "AOK", "\u0391\u039F\u039A" },          // Greek Α, Ο, Κ
        { "Viper", "Vi\u034Fper" },              // with an invisible joiner: refused, and taken too
        { "Jester", "J\u0435ster" },              // Latin with a Cyrillic е: refused for its scripts, and taken too
        { "Pilot1", "Pilotl" },
        { "Ace01", "AceOl" },
        { "Modern", "rnodern" },
        { "Émile", "E\u0301MILE" },
        { "abc", "ＡＢＣ" },                        // full-width forms: refused, and taken too
        { "Aibc", "A\u0131bc" },                  // the dotless ı, which Unicode's capital of it makes an I
        { "KILO", "k\u0131lo" },
    };

    [Theory]
    [MemberData(nameof(Lookalikes))]
    public async Task A_name_that_looks_like_a_taken_one_is_taken(string held, string lookalike)
    {
        // Compared before any request, so the keys are checked even for a pair whose held name the
        // backend will not take.
        Assert.Equal(NameRules.Key(held), NameRules.Key(lookalike));
        await using var backend = await BackendFixture.StartAsync();
        var first = await backend.PostAsync("/changeUsername", ("userId", "holder"), ("username", held));
        // The held name may be refused only when a rule explains it; any other refusal fails here
        // and shows the reply. With no holder there is nothing to clash with, and the test ends
        // after the key check.
        Assert.True(first.Status == 200 || NameRules.Problem(held) is not null, first.Body);
        if (first.Status != 200)
        {
            return;
        }

        var check = await backend.PostAsync("/checkUsername", ("userId", "other"), ("username", lookalike));
        var change = await backend.PostAsync("/changeUsername", ("userId", "other"), ("username", lookalike));

        Assert.NotEqual("username okay", check.Text);
        Assert.Equal(400, change.Status);
        if (NameRules.Problem(lookalike) is null)
        {
            Assert.Equal(("That name is taken.", "That name is taken."), (check.Text, change.Text));
        }
    }

    /// <summary>
    /// The near misses mark where likeness ends: 1 and l share a key, but 1 and 2 do not; É written
    /// in one piece or two is the same, but E without its accent is another name.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Acer")]
    [InlineData("Ace", "Ice")]
    [InlineData("Pilot1", "Pilot2")]
    [InlineData("飞行员", "飞行机")]
    [InlineData("Émile", "Emile")]
    public void Names_that_merely_resemble_each_other_stay_apart(string one, string other) =>
        Assert.NotEqual(NameRules.Key(one), NameRules.Key(other));

    /// <summary>
    /// Whole messages are compared, so details count: scripts are listed in the order they appear
    /// in the name, and a character stored as a surrogate pair is reported as one code point, such
    /// as U+1D400. The row of q with two marks is 9 * 3 = 27 code units long and is told about its
    /// length, not its marks.
    /// </summary>
    [Theory]
    [InlineData("\u3164\u3164\u3164", NameRules.Invisible)]
    [InlineData("Vi\u034Fper", NameRules.Invisible)]
    [InlineData("Jester\uFE0E", NameRules.Invisible)]
    [InlineData("Ace\u200B", NameRules.Invisible)]
    [InlineData("A\u200Dce", NameRules.Invisible)]
    [InlineData("Ace\u00AD", NameRules.Invisible)]
    [InlineData("\uFFA0\uFFA0\uFFA0", NameRules.Invisible)]
    [InlineData("J\u0435ster", "The name mixes the scripts Latin, Cyrillic: use one script, or Latin with Chinese, Japanese or Korean.")]
    [InlineData("ΑceΟ", "The name mixes the scripts Greek, Latin: use one script, or Latin with Chinese, Japanese or Korean.")]
    [InlineData("Ace\u05D0", "The name mixes the scripts Latin, Hebrew: use one script, or Latin with Chinese, Japanese or Korean.")]
    [InlineData("xa\u0308\u0301\u0304x", NameRules.TooManyMarks)]
    [InlineData("xa\u0301\u0301x", NameRules.TooManyMarks)]
    [InlineData("Ace1\u0661", NameRules.MixedDigits)]
    [InlineData("१2३", NameRules.MixedDigits)]
    [InlineData("q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302q\u0301\u0302", NameRules.TooManyUnits)]
    [InlineData("\U0001D400\U0001D401\U0001D402", "The name holds a character that names may not use: \U0001D400 (U+1D400).")]
    [InlineData("ᚠᚢᚦ", "The name holds a character that names may not use: ᚠ (U+16A0).")]
    public void A_name_that_breaks_a_rule_is_told_which(string name, string message) =>
        Assert.Equal(message, NameRules.Problem(name));

    /// <summary>
    /// These sit just inside the rules: ǘ carries two different marks, where the same acute twice
    /// is refused above; Arabic digits pass when no other kind of digit joins them; and the hyphen
    /// and 7 in "Пилот-7" do not count as a second script.
    /// </summary>
    [Theory]
    [InlineData("Ace_Pilot")]
    [InlineData("Tokyo東京")]
    [InlineData("東京のエース")]
    [InlineData("Seoul서울")]
    [InlineData("Tiếng")]
    [InlineData("ǘber")]
    [InlineData("Ασσος")]
    [InlineData("Пилот-7")]
    [InlineData("नमस्ते")]
    [InlineData("กีฬา")]
    [InlineData("١٢٣")]
    public void Names_of_one_script_or_of_Latin_with_Chinese_Japanese_or_Korean_are_okay(string name) =>
        Assert.Null(NameRules.Problem(name));
}
