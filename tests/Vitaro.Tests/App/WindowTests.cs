using Vitaro.Tests.Support;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.App;

/// <summary>The app in its window (under a virtual X server) and without any display.</summary>
[Trait("Category", "Window")]
public class WindowTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // named, but no X server answers there
    public void WithoutADisplayTheWindowedAppExitsWithAClearMessage(string? display)
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-nodisplay-").FullName;
        try
        {
            var env = display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
            var r = AppChildProcess.Run(false, env, "--frames", "5", "--data-dir", dir);
            Assert.True(r.exitCode == 1, r.output);
            Assert.Contains("vitaro: no display — run inside a desktop session or under xvfb-run", r.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The widget gallery in a real window under Xvfb (software OpenGL).</summary>
[Trait("Category", "Window")]
public class GalleryWindowTests
{
    internal const string Script = """
        wait-for Weiter
        tap Weiter
        expect-text "Getippt: 1"
        type Ziffern 12a3456
        expect-text "Ziffern: 12345"
        type Name "Jürgen Öztürk"
        expect-text "Name: Jürgen Öztürk"
        select Stufe 1
        expect-text Fortgeschritten
        tap Töne
        expect-text "Toene: an"
        expect-text "Zeile 1:"
        drag Liste 0 -600
        expect-no-text "Zeile 1:"
        expect-text "Zeile 12:"
        screenshot {0}
        quit
        """;

    [XvfbFact]
    public void GalleryScreenshotShowsAnAntiAliasedPicture()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-gallery-").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            var r = AppChildProcess.Run(display: true, "--gallery", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(r.exitCode == 0, r.output);
            var image = PngReader.Read(File.ReadAllBytes(png));
            Assert.True(image.width >= 300 && image.height >= 500, $"{image.width}x{image.height}");
            var counts = new Dictionary<uint, int>();
            for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
                counts[image.Pixel(x, y)] = counts.GetValueOrDefault(image.Pixel(x, y)) + 1;
            int total = image.width * image.height;
            // Not blank, not one colour: no colour covers nearly everything, and anti-aliased
            // edges and text leave many in-between shades.
            Assert.True(counts.Values.Max() < total * 0.8, "one colour covers most of the picture");
            Assert.True(counts.Count > 500, $"only {counts.Count} colours: edges are not anti-aliased or nothing was drawn");
            AssertCircleEdgeIsSmoothed(image);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The red circle of the shapes card (canvas x 324..364, y 728..768 from the top):
    /// with the multisampling resolved, the pixels at its left edge blend red into the white card.</summary>
    private static void AssertCircleEdgeIsSmoothed(PngReader.Image image)
    {
        var vp = Vitaro.Engine.UI.CanvasViewport.For(image.width, image.height);
        int y = (int)(vp.offsetY + 748 * vp.scaleFactor);
        int xStart = (int)(vp.offsetX + 318 * vp.scaleFactor), xEnd = (int)(vp.offsetX + 346 * vp.scaleFactor);
        const uint red = 0xD64541FF, white = 0xFFFFFFFF;
        var row = Enumerable.Range(xStart, xEnd - xStart).Select(x => image.Pixel(x, y)).ToList();
        int firstRed = row.IndexOf(red);
        Assert.True(firstRed > 0, "the circle is not where the gallery puts it: " + string.Join(' ', row.Select(p => p.ToString("X8"))));
        var before = row.Take(firstRed).Where(p => p != white).ToList();
        Assert.True(before.Count > 0, "the circle's edge jumps from white to red: the screenshot is not anti-aliased");
    }

    [XvfbFact]
    public void GalleryScriptRunsInTheWindow()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-gallery-script-").FullName;
        try
        {
            var png = Path.Combine(dir, "scripted.png");
            var script = Path.Combine(dir, "gallery.script");
            File.WriteAllText(script, Script.Replace("{0}", "\"" + png + "\""));
            var r = AppChildProcess.Run(display: true, "--gallery", "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(r.exitCode == 0, r.output);
            Assert.True(PngReader.Read(File.ReadAllBytes(png)).width > 0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [XvfbFact]
    public void CutAndPasteGoThroughTheSystemClipboard()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-clipboard-").FullName;
        try
        {
            var script = Path.Combine(dir, "clip.script");
            File.WriteAllText(script, """
                type Name Kopie123
                key Ctrl+A
                key Ctrl+X
                expect-no-text Kopie123
                tap Passwort
                key Ctrl+V
                tap Zeigen
                expect-text Kopie123
                quit
                """);
            var r = AppChildProcess.Run(display: true, "--gallery", "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(r.exitCode == 0, r.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFailedStepExitsNonZeroNamingTheStepAndTheScreen()
    {
        var dir = Directory.CreateTempSubdirectory("vitaro-gallery-fail-").FullName;
        try
        {
            var script = Path.Combine(dir, "bad.script");
            File.WriteAllText(script, "wait-for Weiter\ntap \"Gibt es nicht\"\nquit\n");
            var r = AppChildProcess.Run(display: false, "--headless", "--gallery", "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(1, r.exitCode);
            Assert.Contains("script: line 2: tap \"Gibt es nicht\": no element named or showing \"Gibt es nicht\"", r.output);
            Assert.Contains("script: on screen: \"Widget-Galerie\"", r.output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
