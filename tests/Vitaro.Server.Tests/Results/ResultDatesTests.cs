using System.Globalization;
using Vitaro.Server.Results;

namespace Vitaro.Server.Tests.Results;

/// <summary>The hand-written reading of result dates accepts exactly what the framework's exact parsing does.</summary>
public class ResultDatesTests
{
    [Theory]
    [InlineData("20260310080000")]
    [InlineData("20240229235959")] // leap day
    [InlineData("20230229120000")] // no leap day
    [InlineData("19000229120000")] // century, no leap day
    [InlineData("20000229120000")] // 400-year leap day
    [InlineData("00010101000000")]
    [InlineData("00000101000000")]
    [InlineData("99991231235959")]
    [InlineData("20261301000000")]
    [InlineData("20260001000000")]
    [InlineData("20260100000000")]
    [InlineData("20260431000000")]
    [InlineData("20260310240000")]
    [InlineData("20260310236000")]
    [InlineData("20260310235960")]
    [InlineData("2026031008000")]
    [InlineData("202603100800000")]
    [InlineData(" 0260310080000")]
    [InlineData("20260310 80000")]
    [InlineData("2026-03-10T080")]
    [InlineData("+0260310080000")]
    [InlineData("２０２６0310080000")]
    [InlineData("")]
    [InlineData(null)]
    public void Reads_what_exact_parsing_reads(string? text)
    {
        bool expected = DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime want);
        Assert.Equal(expected, ResultDates.TryParse(text, out DateTime got));
        Assert.Equal(want, got);
        if (!expected) return;
        Assert.Equal(text, ResultDates.Text(got));
        // The stamp is the same fourteen digits as a number, and gives the date back.
        Assert.Equal(text, ResultDates.Stamp(got).ToString("D14", CultureInfo.InvariantCulture));
        Assert.Equal(got, ResultDates.FromStamp(ResultDates.Stamp(got)));
    }
}
