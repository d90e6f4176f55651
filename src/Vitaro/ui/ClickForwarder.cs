namespace Vitaro.Ui;

/// <summary>A click receiver that hands every id to a function (for components that are not screens).</summary>
public sealed class ClickForwarder : IClickReciever
{
    public Action<string>? target;

    public override void OnClick(string id) => target?.Invoke(id);
}
