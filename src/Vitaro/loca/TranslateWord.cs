using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Loca;

/// <summary>Logs the id of the rich-text link under a tap on its label (a developer aid).</summary>
public sealed class TranslateWord : Component, IPointerClickHandler
{
    public Text? label;

    protected override void Awake() => label ??= GetComponent<Text>();

    public void OnPointerClick(PointerEventData e)
    {
        if (label == null)
            return;
        var link = label.FindLinkAtScreen(e.position);
        if (link.Length > 0)
            Log.Info(link);
    }
}
