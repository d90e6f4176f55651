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

    [Fact]
    public void The_process_number_older_macOS_passes_an_app_opened_from_Finder_is_no_unknown_flag()
    {
        var o = AppOptions.Parse(["-psn_0_4711", "--write-app-bundle", "/tmp/Vitaro"]);
        Assert.Equal("/tmp/Vitaro", o.writeAppBundle);
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["-psn"]));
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

    [Theory]
    [InlineData("100", 100)]
    [InlineData("150", 150)]
    [InlineData("200", 200)]
    [InlineData("175%", 175)]
    [InlineData(" 125 % ", 125)]
    [InlineData("99", null)]
    [InlineData("201", null)]
    [InlineData("0", null)]
    [InlineData("-150", null)]
    [InlineData("150.5", null)]
    [InlineData("1e2", null)]
    [InlineData("gross", null)]
    [InlineData("", null)]
    [InlineData("%", null)]
    public void Text_scale_takes_whole_percentages_from_100_to_200(string value, int? expected)
    {
        if (expected is int percent)
        {
            Assert.Equal(percent, AppOptions.Parse(["--text-scale", value]).textScale);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--text-scale", value]));
        Assert.Equal($"--text-scale expects a whole percentage from 100 to 200, got \"{value}\"", e.Message);
    }

    [Trait("Category", "Window")]
    [Fact]
    public void The_app_refuses_a_bad_text_size_with_the_sentence_and_exit_code_2()
    {
        var r = Vitaro.Tests.Support.AppChildProcess.Run(false, "--text-scale", "250", "--headless", "--frames", "1");
        Assert.True(r.exitCode == 2, r.output);
        Assert.Contains("--text-scale expects a whole percentage from 100 to 200, got \"250\"", r.output);
    }

    [Fact]
    public void Without_the_flag_the_stored_text_size_counts()
    {
        Assert.Null(AppOptions.Parse([]).textScale);
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--text-scale"]));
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

    [Trait("Category", "Window")]
    [Fact]
    public void Export_without_a_signed_in_user_says_so_and_fails()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-export-").FullName;
        try
        {
            var r = Vitaro.Tests.Support.AppChildProcess.Run(false, "--export", Path.Combine(dir, "out"), "--data-dir", Path.Combine(dir, "data"));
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
