using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.App.Ui;

/// <summary>Brings its scroll view back to the top whenever the screen is hidden.</summary>
public sealed class ScrollViewReset : Component
{
    public ScrollRect? scrollView;

    protected override void OnDisable()
    {
        if (scrollView != null)
            scrollView.verticalNormalizedPosition = 1f;
    }
}
