using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Social;

/// <summary>
/// The friend search over the social area: finds users by nickname (three characters at least)
/// and sends them friend requests. The results stay until the next successful search.
/// </summary>
public sealed class EnterFriendOverlay : Component
{
    public const int minLength = 3;

    public GameObject? socialArea;
    public InputField? friendName;
    public RectTransform? contentList;
    public Func<GameObject>? rowTemplate;
    public Button? searchBtn;
    /// <summary>Shown after a search that found nobody.</summary>
    public GameObject? noResult;
    public readonly List<SocialElement> listElements = new();

    public bool isShown => gameObject.activeSelf;

    public void Show()
    {
        gameObject.SetActive(true);
        socialArea?.SetActive(false);
        friendName?.ActivateInputField();
    }

    public void Back()
    {
        gameObject.SetActive(false);
        socialArea?.SetActive(true);
    }

    public static bool IsValid(string? text) => !string.IsNullOrEmpty(text) && text.Length >= minLength;

    public void GetPossibleFriends()
    {
        var text = friendName?.text.Trim() ?? "";
        if (!IsValid(text))
            return;
        if (searchBtn != null)
            searchBtn.interactable = false;
        DataExchange2.GetPossibleFriends(UserData.id, text, HandlePossibleFriends);
    }

    public void HandlePossibleFriends(ServerError _error, SocialInfo[]? data)
    {
        if (_error == ServerError.noError && data != null)
        {
            RowPool.Fill(listElements, data, () => RowPool.Create<SocialElement>(rowTemplate, contentList, "result"),
                (row, info) => row.ShowInfo(info, ListMode.SearchingFriends, SendFriendRequest));
            noResult?.SetActive(data.Length == 0);
            if (contentList != null)
                LayoutRebuilder.MarkLayoutForRebuild(contentList);
        }
        if (searchBtn != null)
            searchBtn.interactable = true;
    }

    public void SendFriendRequest(SocialInfo? info, SocialElement? element)
    {
        if (info == null || element == null)
            return;
        element.SetLoadingIndicator(true);
        DataExchange2.SendFriendRequest(info, element, HandleFeedback);
    }

    public void HandleFeedback(ServerError _error, SocialInfo? info, SocialElement? element)
    {
        if (info != null && element != null)
            element.ChangeFriendshipState(_error == ServerError.noError);
    }
}
