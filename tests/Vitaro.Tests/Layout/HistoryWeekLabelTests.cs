using Vitaro.Engine.Core;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Social;
using Vitaro.Tests.Ui;

namespace Vitaro.Tests.Layout;

/// <summary>The week labels under the history's bars stay apart at any text size.</summary>
[Collection("app-state")]
public sealed class HistoryWeekLabelTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Week_labels_keep_a_gap_between_them(float scale)
    {
        Style.UseTextScale(scale);
        try
        {
            using var env = new UiEnv();
            var root = new GameObject("root");
            root.AddComponent<Canvas>();
            var box = Widgets.Node(root.transform, "box").transform;
            Widgets.Pin(box, System.Numerics.Vector2.Zero, 768, 1200);
            var list = HistoryLayout.Build(box, null, "back");
            root.SetActive(true);
            list.gameObject.SetActive(true);
            var display = list.personalHistory!;
            display.gameObject.SetActive(true);
            display.Show(1, [], null, new DateTime(2026, 6, 10));
            env.Settle(10);

            var labels = display.elements.Select(e => e.time!).ToArray();
            Assert.Equal(6, labels.Length);
            var problems = new List<string>();
            for (int i = 0; i < labels.Length; i++)
            {
                var box1 = labels[i].rectTransform.worldRect;
                if (labels[i].preferredWidth > box1.width + 1)
                    problems.Add($"'{labels[i].text}' needs {labels[i].preferredWidth:F0}, has {box1.width:F0}");
                if (i > 0)
                {
                    // The inked text of the one before ends where its centred text ends.
                    var prev = labels[i - 1];
                    float prevEnd = prev.rectTransform.worldRect.center.X + prev.preferredWidth / 2;
                    float start = box1.center.X - labels[i].preferredWidth / 2;
                    if (start - prevEnd < 8)
                        problems.Add($"'{prev.text}' and '{labels[i].text}' only {start - prevEnd:F0} apart");
                }
            }
            Assert.Empty(problems);
        }
        finally
        {
            Style.UseTextScale(1);
        }
    }
}
