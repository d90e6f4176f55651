using System.Globalization;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

public class DeviceLocaleTests
{
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de_DE")]
    [InlineData("nl_BE.UTF-8", null, "de_DE.UTF-8", "nl_BE")]
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "fr_FR")]
    [InlineData(null, null, "sr_RS@latin", "sr_RS")]
    [InlineData(null, null, "es_419.UTF-8", "es_419")]
    [InlineData(null, null, "de", "de")]
    [InlineData(null, null, "C", "en_US")]
    [InlineData("POSIX", null, "de_DE.UTF-8", "en_US")]
    [InlineData("C.UTF-8", null, null, "en_US")]
    [InlineData(null, null, "garbage_value_x", "en_US")]
    public void Reads_the_posix_variables_in_order(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLocale.Detect(n => env.GetValueOrDefault(n), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("de-AT", "de_AT")]
    [InlineData("nl-NL", "nl_NL")]
    [InlineData("", "en_US")]
    public void Without_variables_the_process_culture_decides(string culture, string expected)
    {
        Assert.Equal(expected, DeviceLocale.Detect(_ => null, new CultureInfo(culture)));
    }
}
