using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://vitaro.example/agb", "https://vitaro.example/agb")]
    [InlineData("http://vitaro.example/a b?q=ü", "http://vitaro.example/a%20b?q=%C3%BC")]
    [InlineData("HTTPS://Vitaro.Example/", "https://vitaro.example/")]
    [InlineData("mailto:support@vitaro.example", "mailto:support@vitaro.example")]
    public void Web_and_mail_addresses_are_passed_on_normalised(string url, string expected)
    {
        Assert.Equal(expected, DesktopUrlOpener.Validate(url));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://vitaro.example/")]
    [InlineData("smb://host/share")]
    [InlineData("vitaro.example/agb")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("https://vitaro.example/\n--new-window")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_schemes_and_non_addresses_are_refused(string? url)
    {
        Assert.Null(DesktopUrlOpener.Validate(url));
        Assert.False(new DesktopUrlOpener().Open(url!));
    }
}
