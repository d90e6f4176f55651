using Vitaro.Engine.UI;

namespace Vitaro.Ui;

/// <summary>Shows a question's source.</summary>
public sealed class SourcePopup : TextPopup
{
    public Graphic? background1;
    public Graphic? background2;
    public Graphic? button;

    protected override IEnumerable<Graphic?> FadedGraphics() => [background1, background2, button, popupText];

    public void Show(string text) => ShowText(text);
}
