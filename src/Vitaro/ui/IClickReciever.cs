using Vitaro.Engine.Core;


namespace Vitaro.Ui;

/// <summary>Receives the named clicks of buttons, radio groups and toggles ("back", "submit", "tab1", …).</summary>
public abstract class IClickReciever : Component
{
    public virtual void OnClick(string id) { }
}
