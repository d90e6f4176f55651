using Vitaro.App;

namespace Vitaro.Tests.App;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryFlag()
    {
        var o = AppOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--server", "http://127.0.0.1:5080/vitaro", "--offline",
            "--frames", "60", "--time-offset-days", "-3", "--probe-url", "http://127.0.0.1:5080/health",
            "--seed", "7", "--timing",
        });
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal("http://127.0.0.1:5080/vitaro/", o.server);
        Assert.True(o.offline);
        Assert.Equal(60, o.frames);
        Assert.Equal(-3, o.timeOffsetDays);
        Assert.Equal("http://127.0.0.1:5080/health", o.probeUrl);
        Assert.Equal(7, o.seed);
        Assert.True(o.timing);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--server", "ftp://host/")]
    [InlineData("--server", "not a url")]
    [InlineData("--seed", "x")]
    [InlineData("--bogus")]
    public void RefusesBadFlagsWithAMessage(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}

public class DataExportCommandTests
{
    [Theory]
    [InlineData("Sturz", "Sturz")]
    [InlineData("Pflege, Basis", "\"Pflege, Basis\"")]
    [InlineData("Der \"Test\"", "\"Der \"\"Test\"\"\"")]
    [InlineData("=HYPERLINK(\"x\")", "\"'=HYPERLINK(\"\"x\"\")\"")]
    [InlineData("-5", "'-5")]
    public void Csv_fields_are_quoted_and_formulas_defused(string value, string expected) =>
        Assert.Equal(expected, Vitaro.Account.DataExport.Csv(value));

    [Fact]
    public void Export_without_a_signed_in_user_says_so_and_fails()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-export-").FullName;
        try
        {
            var r = Vitaro.Tests.Support.AppProcess.Run(false, "--export", Path.Combine(dir, "out"), "--data-dir", Path.Combine(dir, "data"));
            Assert.True(r.exitCode == 1, r.output);
            Assert.Contains("nobody is signed in", r.output);
            Assert.False(Directory.Exists(Path.Combine(dir, "out")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
