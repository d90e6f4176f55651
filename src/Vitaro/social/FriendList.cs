using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Social;

/// <summary>
/// The friends tab: the open friend requests above the friends with their star classes. Accepting,
/// rejecting and removing go to the server; the rows only show what it answers.
/// </summary>
public sealed class FriendList : BaseList
{
    public GameObject? requestContent;
    public Func<GameObject>? requestTemplate;
    public RectTransform? content;
    public EnterFriendOverlay? friendOverlay;
    public SecurityQuestionPopup? popup;
    /// <summary>Shown while neither friends nor requests are listed.</summary>
    public GameObject? emptyNotice;
    public readonly List<FriendRequestElement> requestlistElements = new();
    public SocialInfo? infoToRemove;
    public SocialElement? elementToRemove;

    public override void LoadData(ListMode mode)
    {
        AnalyticsHandler.LogEvent("FriendList", "User", "1");
        listMode = ListMode.Friends;
        loading = true;
        loadingObj?.SetActive(true);
        DataExchange2.GetSocial(UserData.id, UserData.postcode, "Friends", GetFriendData);
        DataExchange2.GetSocial(UserData.id, UserData.postcode, "FriendRequest", GetSocialRequestData);
    }

    public void GetFriendData(ServerError _error, SocialInfo[]? data)
    {
        GetSocialData(_error, data, RemoveFriendQuestion);
        Rebuild();
    }

    public void GetSocialRequestData(ServerError _error, SocialInfo[]? data)
    {
        if (data is { Length: > 0 })
        {
            requestContent?.SetActive(true);
            RowPool.Fill(requestlistElements, data,
                () => RowPool.Create<FriendRequestElement>(requestTemplate, requestContent?.transform, "request"),
                (row, info) => row.Show(info, AcceptFriendRequest, RejectFriendRequest));
        }
        else
            requestContent?.SetActive(false);
        ChangeLoad(false);
        Rebuild();
    }

    // The server client hands no row back when it is offline; the list keeps its own reference
    // to the row so its buttons never stay blocked.

    public void AcceptFriendRequest(SocialInfo info, FriendRequestElement element)
    {
        element.BlockInput(true);
        DataExchange2.HandleFriendRequest(true, info, element, (e, i, el) => HandleAcceptRequest(e, i ?? info, el ?? element));
    }

    public void RejectFriendRequest(SocialInfo info, FriendRequestElement element)
    {
        element.BlockInput(true);
        DataExchange2.HandleFriendRequest(false, info, element, (e, i, el) => HandleRejectRequest(e, i ?? info, el ?? element));
    }

    public void HandleAcceptRequest(ServerError error, SocialInfo? _info, FriendRequestElement? element)
    {
        if (element == null)
            return;
        element.BlockInput(false);
        if (error != ServerError.noError || _info == null)
            return;
        if (listElements.Count == 0)
            DataExchange2.GetSocial(UserData.id, UserData.postcode, "Friends", GetFriendData);
        else
            AddSocialData(_info, RemoveFriendQuestion);
        DropRequestRow(element);
        Rebuild();
    }

    public void HandleRejectRequest(ServerError error, SocialInfo? _info, FriendRequestElement? element)
    {
        if (element == null)
            return;
        element.BlockInput(false);
        if (error == ServerError.noError)
            DropRequestRow(element);
        Rebuild();
    }

    void DropRequestRow(FriendRequestElement element)
    {
        requestlistElements.Remove(element);
        GameObject.Destroy(element.gameObject);
        if (requestlistElements.Count == 0)
            requestContent?.SetActive(false);
    }

    public void RemoveFriendQuestion(SocialInfo _info, SocialElement element)
    {
        // The popups are built after the screens, so the layout cannot hand this one over.
        popup ??= UISystem.instance?.GetComponentInChildren<SecurityQuestionPopup>(true);
        if (popup == null)
            return;
        infoToRemove = _info;
        elementToRemove = element;
        popup.ShowPopup(_info, RemoveFriend);
    }

    public void RemoveFriend(bool remove)
    {
        var info = infoToRemove;
        var element = elementToRemove;
        infoToRemove = null;
        elementToRemove = null;
        if (!remove || info == null || element == null)
            return;
        if (element.removeFriend != null)
            element.removeFriend.interactable = false;
        DataExchange2.RemoveFriend(info, element, (e, i, el) => HandleRemoveFriendRequest(e, i ?? info, el ?? element));
    }

    public void HandleRemoveFriendRequest(ServerError error, SocialInfo? _info, SocialElement? element)
    {
        if (element == null)
            return;
        if (element.removeFriend != null)
            element.removeFriend.interactable = true;
        if (error == ServerError.noError)
        {
            listElements.Remove(element);
            GameObject.Destroy(element.gameObject);
            DataExchange2.GetSocial(UserData.id, UserData.postcode, "Friends", GetFriendData);
        }
        Rebuild();
    }

    public void OpenFriendOverlay()
    {
        Game.PlayButtonSound();
        friendOverlay?.Show();
    }

    void Rebuild()
    {
        // The empty notice counts the rows the filling keeps plus those it is still adding.
        emptyNotice?.SetActive(!loading && listElements.Count == 0 && requestlistElements.Count == 0);
        if (content != null)
            Vitaro.Engine.UI.Layout.LayoutRebuilder.MarkLayoutForRebuild(content);
    }
}
