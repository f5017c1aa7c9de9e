using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

public class KrutidevTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // Short i moves before the whole cluster.
        { "\u0915\u094D\u0937\u093F", "f{k" },
        { "\u0939\u093F\u0928\u094D\u0926\u0940", "fgUnh" },
        // A half r moves behind the consonant and its signs as "Z".
        { "\u0915\u0930\u094D\u092E", "deZ" },
        { "\u0915\u0930\u094D\u092E\u094B\u0902", "deksaZ" },
        // Both at once: the short i passes the half r, then the half r passes the consonant.
        { "\u0915\u0940\u0930\u094D\u0924\u093F", "dhfrZ" },
        // A half r at the very start stays.
        { "\u0930\u094D\u0915", "j~d" },
        { "\u092D\u093E\u0930\u0924", "Hkkjr" },
        { "\u0928\u092E\u0938\u094D\u0924\u0947", "ueLrs" },
        { "\u092A\u094D\u0930\u0947\u092E", "\u00E7se" },
        { "\u0936\u094D\u0930\u0940", "Jh" },
        // Decomposed nukta letters are composed first, so they reach the font as the precomposed letter.
        { "\u0921\u093C\u0930", "\u095Cj" },
        { "\u0928\u093C", "u" },
        // Quotes pair up.
        { "'a' \"b\"", "^a* \u00DFb\u00DE" },
        // A sign with nothing before it stays put, and a leading virama is not read past.
        { "\u093F\u0915", "\u093Fd" },
        { "\u094D\u0915\u093F", "~fd" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ConvertsWorkedCases(string unicode, string krutidev)
    {
        Assert.Equal(krutidev, UnicodeToKrutidev.UnicodeToKrutiDev(unicode));
    }

    [Theory]
    [InlineData("आपका स्वागत है।", "vkidk Lokxr gSA")]
    [InlineData("मैं भारत से प्यार करता हूँ।", "eSa Hkkjr ls I;kj djrk gw¡A")]
    [InlineData("क्या आप तैयार हैं? (हाँ)", "D;k vki rS;kj gSa\\ \u00BCgk¡\u00BD")]
    [InlineData("स्तर 5 पूरा, शाबाश!", "Lrj 5 iwjk] 'kkck'k!")]
    [InlineData("धर्म और विद्या", "/keZ vkSj fo|k")]
    public void ConvertsWholeSentences(string unicode, string krutidev)
    {
        Assert.Equal(krutidev, UnicodeToKrutidev.UnicodeToKrutiDev(unicode));
    }

    [Fact]
    public void TableHas170PairsAndEveryInputIsNonEmpty()
    {
        Assert.Equal(170, UnicodeToKrutidev.array_one.Length);
        Assert.Equal(170, UnicodeToKrutidev.array_two.Length);
        Assert.All(UnicodeToKrutidev.array_one, s => Assert.NotEmpty(s));
    }

    [Theory]
    [InlineData("a-b-b", "-", "+", "a+b-b")]
    [InlineData("abc", "x", "+", "abc")]
    public void ReplaceFirstOccurrenceReplacesOnlyTheFirst(string source, string find, string replace, string expected)
    {
        Assert.Equal(expected, UnicodeToKrutidev.ReplaceFirstOccurrence(source, find, replace));
    }
}
