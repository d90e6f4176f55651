using Vitaro.Engine.Core;
using Vitaro.Engine.UI;
using Vitaro.Layout;

namespace Vitaro.Tests.Layout;

/// <summary>The shared picture is an image others see, not part of this user's screen.</summary>
[Collection("app-state")]
public sealed class ShareCardTests
{
    static string[] CardTexts(float scale)
    {
        Style.UseTextScale(scale);
        try
        {
            var root = new GameObject("root");
            root.AddComponent<Canvas>();
            var share = ShareLayout.BuildStage(root.transform);
            return share.screenshotCam!.GetComponentsInChildren<Text>(true)
                .Select(t => $"{t.name} {t.fontSize}").OrderBy(s => s, StringComparer.Ordinal).ToArray();
        }
        finally
        {
            Style.UseTextScale(1);
        }
    }

    [Fact]
    public void The_share_picture_looks_the_same_at_every_text_size()
    {
        var standard = CardTexts(1);
        Assert.NotEmpty(standard);
        Assert.Equal(standard, CardTexts(2));
    }
}
