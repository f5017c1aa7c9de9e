/*
 * Checks that DetectLanguage uses LANG when LC_ALL is unset or C, and the culture name when both
 * are unset.
 */
using Hearth.Platform;
using Orvessa.Desktop;

namespace Orvessa.Tests.Localization;

public class DeviceLanguageTests
{
    /// <summary>The C and POSIX locales name no language: they must not pass for English.</summary>
    [Theory]
    [InlineData(null, "C.UTF-8", "", SystemLanguage.Unknown)]
    [InlineData(null, "POSIX", "", SystemLanguage.Unknown)]
    [InlineData(null, null, "", SystemLanguage.Unknown)]
    [InlineData("C", "de_DE.UTF-8", "", SystemLanguage.German)]
    [InlineData(null, "fr_FR.UTF-8", "en-US", SystemLanguage.French)]
    [InlineData(null, null, "ru-RU", SystemLanguage.Russian)]
    public void LocaleVariablesGiveTheDeviceLanguage(string? lcAll, string? lang, string culture, SystemLanguage expected)
    {
        // The variables come from a lookup function, so the machine's real environment plays no
        // part; any other name it asks for answers null.
        var (language, _) = UserFolders.DetectLanguage(v => v switch { "LC_ALL" => lcAll, "LANG" => lang, _ => null }, culture);

        Assert.Equal(expected, language);
    }
}
