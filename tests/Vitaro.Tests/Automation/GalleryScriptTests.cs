using System.Numerics;
using Vitaro.App.Automation;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Automation;

/// <summary>UI scripts against the widget gallery on the headless host.</summary>
public class GalleryScriptTests
{
    private static (ScriptRunner runner, string output) Play(HeadlessHost host, string script, int maxFrames = 900)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptParser.Parse(script), output);
        runner.Install(host.Loop);
        GalleryLayout.Register();
        host.Boot(GalleryLayout.sceneName);
        host.StepUntil(() => runner.finished || runner.failed || host.Loop.HasQuit, maxFrames);
        runner.ReportUnfinished();
        return (runner, output.ToString());
    }

    [Fact]
    public void DragScrollsTheListAndStopsWhereThePointerRested()
    {
        using var host = new HeadlessHost();
        var (runner, output) = Play(host, "drag Liste 0 -300\nwait 0.5\nquit");
        Assert.False(runner.failed, output);
        var content = GameObject.Find("ListContent")!.transform;
        // The list follows the pointer from where the drag began (the first of the ten moves
        // only crosses the drag threshold) and stops where the pointer rested.
        Assert.InRange(content.anchoredPosition.Y, 300f * 0.9f - 1, 300f + 1);
    }

    [Fact]
    public void GalleryScriptRunsHeadless()
    {
        var png = Path.Combine(Directory.CreateTempSubdirectory("vitaro-headless-shot-").FullName, "shot.png");
        try
        {
            using var host = new HeadlessHost();
            var (runner, output) = Play(host, Vitaro.Tests.App.GalleryWindowTests.Script.Replace("{0}", "\"" + png + "\""));
            Assert.True(runner.finished && !runner.failed, output);
            Assert.Equal("12345", GameObject.Find("Ziffern")!.GetComponent<InputField>()!.text);
            Assert.Equal(1, GameObject.Find("Stufe")!.GetComponent<Dropdown>()!.value);
            Assert.True(GameObject.Find("Toene")!.GetComponent<Toggle>()!.isOn);
            var shot = Vitaro.Tests.Support.PngReader.Read(File.ReadAllBytes(png));
            Assert.Equal((768, 1366), (shot.width, shot.height));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(png)!, recursive: true);
        }
    }

    [Fact]
    public void WaitForGivesUpAfterItsTimeout()
    {
        using var host = new HeadlessHost();
        var (runner, output) = Play(host, "wait-for Nirgendwo 0.5\nquit");
        Assert.True(runner.failed);
        Assert.Contains("line 1: wait-for Nirgendwo 0.5: \"Nirgendwo\" did not appear within 0.5 s", output);
        Assert.True(Time.unscaledTime >= 0.5f);
    }

    [Fact]
    public void TextsOfScrolledAwayRowsAreNotOnScreen()
    {
        using var host = new HeadlessHost();
        var (runner, output) = Play(host, "expect-text \"Zeile 4:\"\nexpect-no-text \"Zeile 6:\"\nquit");
        Assert.False(runner.failed, output);
    }

    [Fact]
    public void ThePagerSettlesOnTheNextPage()
    {
        using var host = new HeadlessHost();
        var (runner, output) = Play(host, "drag Seiten -500 0\nwait 0.6\nexpect-text \"Seite 2 von 5\"\nexpect-no-text \"Seite 1 von 5\"\nquit");
        Assert.False(runner.failed, output);
    }
}
