using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Tests.Quiz;
using static Vitaro.Tests.Social.SocialRows;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Social;

/// <summary>The base list's lazy filling, row reuse, clearing and delayed loading indicator.</summary>
[Collection("app-state")]
public sealed class BaseListTests : IDisposable
{
    private readonly AppEnv app = new();
    private readonly Vitaro.Engine.Headless.HeadlessHost host;

    public BaseListTests() => host = app.StartEngine();

    public void Dispose() => app.Dispose();

    private PlainList Filled(int rows)
    {
        var list = List();
        if (rows > 0)
        {
            list.GetSocialData(ServerError.noError, Enumerable.Range(1, rows).Select(i => User(i)).ToArray());
            host.Step(rows + 1);
        }
        Assert.Equal(rows, list.listElements.Count);
        return list;
    }

    private static string[] Names(BaseList list) => list.listElements.Select(r => r.nickName!.text).ToArray();

    public static TheoryData<int, int?, int[]> Fillings => new()
    {
        // rows before, records (null: absent array), row count right after the call and after each later frame
        { 5, 3, [3, 3] },
        { 3, 5, [4, 5, 5] },
        { 0, 3, [1, 2, 3, 3] },
        { 4, 0, [0, 0] },
        { 3, null, [3, 3] },
        { 2, 2, [2, 2] },
    };

    [Theory]
    [MemberData(nameof(Fillings))]
    public void Rows_are_reused_at_once_and_new_rows_come_one_per_frame(int before, int? records, int[] counts)
    {
        var list = Filled(before);
        var oldRows = list.listElements.ToArray();
        var data = records is int n ? Enumerable.Range(101, n).Select(i => User(i)).ToArray() : null;

        list.GetSocialData(ServerError.noError, data);
        var seen = new List<int> { list.listElements.Count };
        for (int i = 1; i < counts.Length; i++)
        {
            host.Step();
            seen.Add(list.listElements.Count);
        }

        Assert.Equal(counts, seen);
        host.Step();
        if (data == null)
        {
            Assert.Equal(oldRows, list.listElements);
            Assert.Equal(Enumerable.Range(1, before).Select(i => "user" + i), Names(list));
            return;
        }
        // The first rows are the same objects, now showing the new records in order.
        Assert.Equal(oldRows.Take(data.Length), list.listElements.Take(Math.Min(before, data.Length)));
        Assert.Equal(data.Select(d => d.nickname), Names(list));
        Assert.All(list.listElements, r => Assert.True(r.gameObject.activeSelf));
        // The surplus rows are gone from the scene, not only from the list.
        Assert.All(oldRows.Skip(data.Length), r => Assert.True(r == null));
        Assert.Equal(data.Length, list.contentList!.childCount);
    }

    [Fact]
    public void A_reused_row_calls_the_remove_action_with_its_new_record_only()
    {
        var list = List();
        var removed = new List<(int id, SocialElement row)>();
        SocialElement.OnSocialBtnClick remove = (info, row) => removed.Add((info.id, row));
        list.GetSocialData(ServerError.noError, [User(7, "anna")], remove);
        var row = list.listElements[0];

        list.GetSocialData(ServerError.noError, [User(8, "ben")], remove);
        Assert.Same(row, list.listElements[0]);
        row.removeFriend!.onClick.Invoke();

        Assert.Equal([(8, row)], removed);
    }

    [Fact]
    public void A_newer_filling_replaces_one_still_under_way()
    {
        var list = List();
        list.GetSocialData(ServerError.noError, Enumerable.Range(1, 10).Select(i => User(i)).ToArray());
        host.Step(2);
        list.GetSocialData(ServerError.noError, [User(50), User(51)]);
        host.Step(12);

        Assert.Equal(["user50", "user51"], Names(list));
        Assert.Equal(2, list.contentList!.childCount);
    }

    [Fact]
    public void Clearing_stops_the_filling_and_destroys_every_row()
    {
        var list = List();
        list.GetSocialData(ServerError.noError, Enumerable.Range(1, 6).Select(i => User(i)).ToArray());
        host.Step();
        list.ClearList();
        host.Step(8);

        Assert.Empty(list.listElements);
        Assert.Equal(0, list.contentList!.childCount);
    }

    [Fact]
    public void The_loading_indicator_shows_only_after_half_a_second_and_goes_at_once()
    {
        var list = List();
        list.ChangeLoad(true);
        host.Step(14); // 0.47 s
        Assert.False(list.loadingObj!.activeSelf);
        host.Step(2);
        Assert.True(list.loadingObj.activeSelf);
        list.ChangeLoad(false);
        Assert.False(list.loadingObj.activeSelf);

        // A short request never shows it; a stopped wait never shows it either.
        list.ChangeLoad(true);
        host.Step(5);
        list.ChangeLoad(false);
        list.ChangeLoad(true);
        list.StopLazyLoading();
        host.Step(30);
        Assert.False(list.loadingObj.activeSelf);
    }

    [Fact]
    public void A_failed_load_keeps_the_rows_and_ends_the_loading_state()
    {
        var list = Filled(2);
        list.ChangeLoad(true);
        list.GetSocialData(ServerError.unknownServerError, null);
        host.Step(20);

        Assert.False(list.loading);
        Assert.False(list.loadingObj!.activeSelf);
        Assert.Equal(["user1", "user2"], Names(list));
    }

    [Fact]
    public void An_added_row_goes_to_the_end_at_once()
    {
        var list = Filled(2);
        list.AddSocialData(User(9, "neu"));
        Assert.Equal(["user1", "user2", "neu"], Names(list));
    }

    [Fact]
    public void Entries_show_their_object_and_load_their_list_with_the_given_mode()
    {
        var list = List(ListMode.None);
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var withList = new ListElement { mode = ListMode.History, baseElement = holder, list = list };
        withList.Activate(ListMode.Place);
        Assert.True(holder.activeSelf);
        Assert.Equal(ListMode.Place, list.listMode);
        withList.Deactivate();
        Assert.False(holder.activeSelf);

        var bare = new ListElement { mode = ListMode.Team, baseElement = holder };
        bare.Activate(ListMode.Team);
        Assert.True(holder.activeSelf);
    }
}
