using Vitaro.Engine.Core;


namespace Vitaro.App.Ui;

/// <summary>Keeps only the rows of a long list active that are on or just below the screen.</summary>
public sealed class ListVisibilityManager : Component
{
    /// <summary>How far below the canvas a row stays active, so it is ready when scrolled in.</summary>
    public const float margin = 256f;

    public RectTransform? canvasRect;
    public RectTransform? scrollPanel;
    public List<UIVisible> childList = new();

    protected override void Update()
    {
        if (scrollPanel == null)
            return;
        var p = scrollPanel.anchoredPosition.Y;
        foreach (var row in childList)
        {
            if (row == null)
                continue;
            var visible = !(row.b + p < -(UIVisible.canvasRectHeight + margin)) && row.a + p <= 0;
            if (visible != row.gameObject.activeSelf)
                row.gameObject.SetActive(visible);
        }
    }
}
