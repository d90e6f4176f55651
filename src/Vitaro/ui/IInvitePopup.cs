namespace Vitaro.Ui;

/// <summary>The invitation popup as the screen manager sees it: shown with a text id.</summary>
public interface IInvitePopup
{
    void ShowPopup(string locaId);
}
