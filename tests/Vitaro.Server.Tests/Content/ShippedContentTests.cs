using Vitaro.Server.Content;

namespace Vitaro.Server.Tests.Content;

public sealed class ShippedContentTests
{
    [Fact]
    public void ShippedContentHasNoProblems()
    {
        var output = new StringWriter();
        var code = ContentChecker.Run(FindShippedContent(), output);
        Assert.True(code == 0, output.ToString());
        // Warnings (old sources) may precede the summary; they do not fail the check.
        Assert.StartsWith("content ok:", output.ToString().TrimEnd().Split('\n')[^1]);
    }

    /// <summary>The repository's content folder, found by walking up from the test assembly.</summary>
    private static string FindShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vitaro.slnx")))
                return Path.Combine(dir.FullName, "src", "Vitaro.Server", "demo-content");
        }
        throw new DirectoryNotFoundException("repository root (Vitaro.slnx) not found above " + AppContext.BaseDirectory);
    }
}
