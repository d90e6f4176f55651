using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// One row of a social list: a user (friend, colleague, team member, search result) or a team.
/// Every show first drops the click bindings, so a reused row never acts on its earlier record.
/// The server client only hands the row back to the receiver of the call it started.
/// </summary>
public partial class SocialElement : Component
{
    public delegate void OnSocialBtnClick(SocialInfo _info, SocialElement element);
    public delegate void OnTeamBtnClick(TeamInfo _info);

    /// <summary>The longest city shown whole.</summary>
    public static int limit = 8;
    public const string ellipsis = "…";

    public Text? nickName;
    public Text? teamName;
    public Text? home;
    public Text? place;
    public Sprite? regularBorder;
    public Sprite? specialBorder;
    public Image? border;
    public GameObject? placeParent;
    public GameObject? userParent;
    public GameObject? homeParent;
    public GameObject? startsParent;
    public GameObject? loadingIndicator;
    public ProgressDisplay? progresshandler;
    public GameObject? friends;
    public Button? AddFriend;
    public Button? SendRequest;
    public Button? Button;
    public Button? removeFriend;
    public int id;

    /// <summary>"postcode city", the city cut to <see cref="limit"/> characters and an ellipsis.</summary>
    public static string PlaceText(string? postcode, string? city)
    {
        var c = city ?? "";
        var info = new StringInfo(c);
        if (info.LengthInTextElements > limit)
            c = info.SubstringByTextElements(0, limit) + ellipsis;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", postcode ?? "", c);
    }

    public void ShowInfo(SocialInfo info, ListMode mode)
    {
        ShowUser(info, mode);
        Show(startsParent, true);
        progresshandler?.EvaluateProgress(info.selectedCharacter, info.progress);
        Show(SendRequest, false);
        Show(AddFriend, false);
        Show(removeFriend, mode == ListMode.Friends && !IsOwn(info));
    }

    public void ShowInfo(SocialInfo info, ListMode mode, OnSocialBtnClick _callback)
    {
        ShowUser(info, mode);
        switch (mode)
        {
            case ListMode.Friends:
                Show(startsParent, true);
                progresshandler?.EvaluateProgress(info.selectedCharacter, info.progress);
                Show(AddFriend, false);
                Show(SendRequest, false);
                bool own = IsOwn(info);
                Show(removeFriend, !own);
                if (!own && removeFriend != null)
                {
                    removeFriend.interactable = true;
                    removeFriend.onClick.AddListener(() => _callback(info, this));
                }
                break;
            case ListMode.SearchingFriends:
                Show(startsParent, false);
                Show(friends, info.isFriend);
                Show(AddFriend, !info.isFriend);
                if (!info.isFriend)
                    AddFriend?.onClick.AddListener(() => _callback(info, this));
                Show(SendRequest, false);
                Show(removeFriend, false);
                Show(loadingIndicator, false);
                break;
        }
    }

    public void ShowInfo(TeamInfo info, OnTeamBtnClick _callback)
    {
        Clear();
        id = info.id;
        if (teamName != null)
            teamName.text = info.name ?? "";
        if (place != null)
            place.text = PlaceText(info.postcode, info.city);
        var own = UserData.team;
        SetBorder(own != null && UserData.HasTeam() && own.id == info.id);
        Show(teamName, true);
        if (nickName != null)
            nickName.text = "";
        Show(nickName, false);
        Show(homeParent, false);
        Show(userParent, false);
        Show(placeParent, true);
        Show(startsParent, false);
        Show(AddFriend, false);
        Show(SendRequest, false);
        Show(removeFriend, false);
        Show(friends, false);
        if (Button != null)
        {
            Button.interactable = true;
            Button.onClick.AddListener(() => _callback(info));
        }
    }

    void ShowUser(SocialInfo info, ListMode mode)
    {
        Clear();
        id = info.id;
        if (nickName != null)
            nickName.text = info.nickname ?? "";
        if (mode == ListMode.Team)
            Show(placeParent, false);
        else
        {
            Show(placeParent, true);
            if (place != null)
                place.text = PlaceText(info.postcode, info.city);
        }
        SetBorder(IsOwn(info));
        if (teamName != null)
            teamName.text = "";
        Show(teamName, false);
        Show(nickName, true);
        Show(userParent, false);
        if (mode == ListMode.Friends)
        {
            Show(homeParent, true);
            if (home != null)
                home.text = string.Format(CultureInfo.InvariantCulture, "{0}", info.teamname ?? "");
            Show(home, !string.IsNullOrEmpty(info.teamname));
        }
        else
            Show(homeParent, false);
        Show(friends, mode == ListMode.SearchingFriends && info.isFriend);
        if (Button != null)
            Button.interactable = false;
    }

    static bool IsOwn(SocialInfo info) => info.id == UserData.id;

    void SetBorder(bool special)
    {
        if (border != null)
            border.sprite = special ? specialBorder : regularBorder;
    }

    /// <summary>Drops every click binding of the row's buttons.</summary>
    public void Clear()
    {
        AddFriend?.onClick.RemoveAllListeners();
        Button?.onClick.RemoveAllListeners();
        SendRequest?.onClick.RemoveAllListeners();
        removeFriend?.onClick.RemoveAllListeners();
    }

    public void Filter(string filterVal) => gameObject.SetActive(CheckValue(filterVal));

    /// <summary>True for an empty filter, or when the name, team name or place holds it (ignoring case).</summary>
    public bool CheckValue(string? filterVal)
    {
        if (string.IsNullOrEmpty(filterVal))
            return true;
        var f = filterVal.ToLowerInvariant();
        return Holds(nickName, f) || Holds(teamName, f) || Holds(place, f);
    }

    static bool Holds(Text? t, string f) => t != null && (t.text ?? "").ToLowerInvariant().Contains(f, StringComparison.Ordinal);

    public void SetLoadingIndicator(bool state)
    {
        Show(AddFriend, !state);
        Show(loadingIndicator, state);
    }

    public void ChangeFriendshipState(bool success)
    {
        AnalyticsHandler.LogEvent("FriendList", "FriendRequest", success ? "1" : "0");
        Show(loadingIndicator, false);
        Show(AddFriend, !success);
        Show(friends, success);
    }

    static void Show(Component? c, bool on)
    {
        if (c != null)
            c.gameObject.SetActive(on);
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);
}
