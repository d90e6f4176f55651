using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>
/// Base of the overlay popups: registered with the screen manager, they get the back key before
/// the screen. Each is a modal layer while shown: Escape closes it, Enter presses its default
/// button, and no key or tap reaches what lies behind it.
/// </summary>
public abstract class IPopup : Component
{
    /// <summary>True when the back key was handled (a shown popup closes itself).</summary>
    public virtual bool OnBackButton() => true;

    /// <summary>False while the popup fades out (it no longer takes input).</summary>
    protected virtual bool modalOpen => true;

    /// <summary>The popup's modal layer (made on first use).</summary>
    public Modal modal => PopupModal.For(gameObject, () => modalOpen, () => OnBackButton());

    protected override void OnEnable() => _ = modal;
}

/// <summary>Gives a popup object its <see cref="Modal"/> once.</summary>
static class PopupModal
{
    public static Modal For(GameObject go, Func<bool> isOpen, Action cancel)
    {
        var m = go.GetComponent<Modal>();
        if (m != null)
            return m;
        m = go.AddComponent<Modal>();
        m.isOpen = isOpen;
        m.onCancel = cancel;
        return m;
    }
}
