using System.Diagnostics;
using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.App.Ui;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.ScreensBench;

/// <summary>
/// The friends tab of the social screen on the headless host: a list of 500 friends filled by the
/// base list (one new row per frame), then scrolled with the mouse wheel from top to bottom.
/// </summary>
public sealed class FriendsScene : IDisposable
{
    readonly BenchEnvironment env;
    public HeadlessHost host => env.host;
    public HeadlessUI ui => env.ui;
    public readonly FriendList list;
    readonly SocialInfo[] friends;

    public FriendsScene(int count)
    {
        env = new BenchEnvironment("vitaro-bench-social-");
        UiLayout.BuildUiRoot(new List<Func<RectTransform, IScreen>> { SocialAreaLayout.Build });
        host.Step(2);
        UISystem.GotoScreen(ScreenID.Friendlist);
        host.Step(30);
        var screen = (SocialScreen)UISystem.GetScreen(ScreenID.Friendlist)!;
        screen.area!.ChangeMode(ListMode.Friends, false);
        host.Step(30);
        list = (FriendList)screen.area.lists.First(l => l.mode == ListMode.Friends).list!;
        friends = Enumerable.Range(1, count).Select(Friend).ToArray();
    }

    static SocialInfo Friend(int i) => new()
    {
        id = 1000 + i,
        nickname = "Kollegin " + i,
        postcode = (50000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
        city = i % 3 == 0 ? "Mönchengladbach" : "Köln",
        teamname = i % 4 == 0 ? "Station " + i % 7 : "",
        selectedCharacter = 1 + i % 2,
        progress = Enumerable.Range(0, 8).Select(s => new Progress(100 + s, (i * 7 + s * 13) % 101)).ToArray(),
    };

    /// <summary>Frame times while the rows are created, then while the full list is scrolled.</summary>
    public (double[] fill, double[] scroll) Measure()
    {
        var watch = new Stopwatch();
        var fill = new List<double>();
        watch.Restart();
        list.GetFriendData(ServerError.noError, friends);
        host.Step(1);
        fill.Add(watch.Elapsed.TotalMilliseconds);
        while (list.listElements.Count < friends.Length || fill.Count < friends.Length + 2)
        {
            watch.Restart();
            host.Step(1);
            fill.Add(watch.Elapsed.TotalMilliseconds);
        }
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var scroll = new List<double>();
        var over = HeadlessUI.ScreenCenter(list.listElements[0].gameObject);
        for (int i = 0; i < 600; i++)
        {
            ui.Input.Wheel(over, new Vector2(0, -1));
            watch.Restart();
            host.Step(1);
            scroll.Add(watch.Elapsed.TotalMilliseconds);
        }
        scrollBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / scroll.Count;
        scrollCollections = GC.CollectionCount(0) - gcBefore;
        return (fill.ToArray(), scroll.ToArray());
    }

    long scrollBytesPerFrame;
    int scrollCollections;

    public void Dispose() => env.Dispose();

    static string Figures(double[] t)
    {
        var s = t.OrderBy(x => x).ToArray();
        if (Environment.GetEnvironmentVariable("SHOW_MAX") == "1")
            Console.WriteLine("  slowest frames: " + string.Join(", ", t.Select((v, i) => (v, i)).OrderByDescending(x => x.v).Take(4).Select(x => $"#{x.i} {x.v:F1} ms")));
        return $"mean {s.Average():F3} ms, median {s[s.Length / 2]:F3} ms, p95 {s[(int)(s.Length * 0.95)]:F3} ms, max {s[^1]:F3} ms over {s.Length} frames";
    }

    /// <summary>Stopwatch figures for the friends list, after one warm-up pass (code compiled, pools filled).</summary>
    public static void Quick(int count)
    {
        using var scene = new FriendsScene(count);
        scene.Measure();
        scene.list.ClearList();
        scene.host.Step(2);
        scene.list.contentList!.GetComponentInParent<Vitaro.Engine.UI.ScrollRect>()!.verticalNormalizedPosition = 1;
        scene.host.Step(2);
        if (Environment.GetEnvironmentVariable("NO_CULL") == "1")
            scene.list.contentList!.GetComponentInParent<RowCulling>()!.enabled = false;
        GC.Collect();
        var (fill, scroll) = scene.Measure();
        var culling = scene.list.contentList!.GetComponentInParent<RowCulling>();
        Console.WriteLine($"friends list, {count} rows, filling: " + Figures(fill));
        Console.WriteLine($"  first 100 frames: " + Figures(fill[..100]) + "; last 100: " + Figures(fill[^100..]));
        Console.WriteLine($"friends list, {count} rows, scrolling: " + Figures(scroll) +
                          $" ({scene.ui.Backend.lastCommandCount} commands, {culling?.culledCount ?? 0} rows culled at the end, " +
                          $"{scene.scrollBytesPerFrame} bytes allocated per frame, {scene.scrollCollections} gen0 collections)");
    }
}
