using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Tests.Social;

/// <summary>A list that loads nothing by itself, for the filling rules of the base.</summary>
public sealed class PlainList : BaseList
{
    public override void LoadData(ListMode mode) => listMode = mode;
}

/// <summary>Bare rows and records for the list tests.</summary>
public static class SocialRows
{
    public static SocialInfo User(int id, string name = "", string city = "Köln", params int[] progress) => new()
    {
        id = id,
        nickname = name == "" ? "user" + id : name,
        postcode = "50667",
        city = city,
        teamname = "",
        progress = progress.Select((p, i) => new Vitaro.Quiz.Progress(i + 1, p)).ToArray(),
    };

    /// <summary>A row with every part the row logic touches, without any look.</summary>
    public static GameObject Row()
    {
        var go = new GameObject("row");
        go.SetActive(false);
        var row = go.AddComponent<SocialElement>();
        Text T(string n) => new GameObject(n).Also(o => o.transform.SetParent(go.transform, false)).AddComponent<Text>();
        GameObject G(string n) => new GameObject(n).Also(o => o.transform.SetParent(go.transform, false));
        Button B(string n) => G(n).AddComponent<Button>();
        row.nickName = T("nick");
        row.teamName = T("team");
        row.placeParent = G("placeParent");
        row.place = T("place");
        row.homeParent = G("homeParent");
        row.home = T("home");
        row.userParent = G("userParent");
        row.startsParent = G("stars");
        row.progresshandler = row.startsParent.AddComponent<ProgressDisplay>();
        row.loadingIndicator = G("loading");
        row.friends = G("friends");
        row.AddFriend = B("add");
        row.SendRequest = B("send");
        row.Button = go.AddComponent<Button>();
        row.removeFriend = B("remove");
        row.border = go.AddComponent<Image>();
        row.regularBorder = Sprite.RoundedRect(4);
        row.specialBorder = Sprite.RoundedRect(8);
        return go;
    }

    public static PlainList List(ListMode mode = ListMode.Friends)
    {
        var go = new GameObject("list");
        var list = go.AddComponent<PlainList>();
        list.contentList = new GameObject("content").transform;
        list.contentList.SetParent(go.transform, false);
        list.contentList.gameObject.AddComponent<VerticalLayoutGroup>();
        list.rowTemplate = Row;
        list.loadingObj = new GameObject("loading");
        list.loadingObj.transform.SetParent(go.transform, false);
        list.loadingObj.SetActive(false);
        list.listMode = mode;
        return list;
    }

    static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
