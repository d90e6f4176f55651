using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class LayoutTextTests
{
    /// <summary>Ids the framework's code composes or passes at run time (not visible in a layout before use).</summary>
    static readonly string[] codeIds =
    {
        "LOGIN_TRY", "MSG_REMOVE_FRIEND", "LINK_START_TERMS", "LINK_START_PRIVACY", "LINK_WEBSITE", "LINK_CONTACT",
        "STATE_ON", "STATE_OFF", "STATE_YES", "STATE_NO", "PAGE_NO_TEAM",
    };

    /// <summary>Every layout of the framework: the UI root with its screens, popups and menu, plus the terms overlay.</summary>
    static GameObject BuildEverything(UiEnv env)
    {
        var ui = env.Build(ScreenCatalog.builders);
        var extra = Widgets.Node(ui.transform, "extra");
        PopupLayout.BuildEulaPopup(extra.transform);
        return ui.gameObject;
    }

    static IEnumerable<string> UsedIds(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<LocaText>(true))
            yield return t.id;
        foreach (var b in root.GetComponentsInChildren<BurgerBtn>(true))
        {
            yield return b.locakey;
            if (b.active.stateText is { Length: > 0 } a) yield return a;
            if (b.disabled.stateText is { Length: > 0 } d) yield return d;
        }
        foreach (var l in root.GetComponentsInChildren<LinkBtn>(true))
            yield return l.link;
        foreach (var row in ErrorTable.Load())
            yield return row.locaID;
        foreach (var id in codeIds)
            yield return id;
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void No_text_of_any_layout_resolves_to_an_unknown_id(string locale)
    {
        using var env = new UiEnv(locale);
        Prefs.SetString(EulaPopup.key, Platform.AppVersion);
        var root = BuildEverything(env);
        env.Settle(2);

        var ids = UsedIds(root).ToList();
        Assert.True(ids.Count > 100, "the walk should see the layouts' ids, saw " + ids.Count);
        var unknown = ids.Where(id => string.IsNullOrEmpty(id) || LocaManager.GetString(id).StartsWith("UNKNOWN_LOCA_")).Distinct().ToList();
        Assert.Empty(unknown);

        // Open every screen, sub-menu, popup and the menu once; no shown text may be an unknown id.
        foreach (var id in UiEnv.AllScreens)
        {
            UISystem.GotoScreen(id);
            env.Settle(3);
        }
        foreach (var type in Enum.GetValues<OptionType>())
        {
            OptionsMenu.instance!.Open(type);
            env.Settle(3);
        }
        BurgerMenu.instance!.Open();
        UISystem.ShowError(ServerError.offline, "detail");
        env.Settle(20);
        var shown = root.GetComponentsInChildren<Text>(true).Where(t => t.text.Contains("UNKNOWN_LOCA_")).Select(t => t.name + ": " + t.text);
        Assert.Equal("", string.Join("\n", shown));
    }

    [Fact]
    public void Error_table_has_a_german_and_a_dutch_text_for_every_code_that_can_reach_a_user()
    {
        var rows = ErrorTable.Load();
        var reachable = Enum.GetValues<ServerError>().Where(e => e != ServerError.noError);
        Assert.Equal(reachable.OrderBy(e => e), rows.Select(r => r.error).OrderBy(e => e));
        foreach (var locale in new[] { "de", "nl" })
        {
            using var env = new UiEnv(locale);
            foreach (var row in rows)
                Assert.False(LocaManager.GetString(row.locaID).StartsWith("UNKNOWN_LOCA_"), locale + " " + row.locaID);
        }
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void Every_web_and_mail_link_is_an_address_the_system_may_open(string locale)
    {
        using var env = new UiEnv(locale);
        foreach (var id in new[] { "LINK_START_TERMS", "LINK_START_PRIVACY", "LINK_WEBSITE", "LINK_CONTACT" })
            Assert.NotNull(DesktopUrlOpener.Validate(LocaManager.GetString(id)));
    }

    [Fact]
    public void Error_table_skips_rows_with_unknown_codes_and_survives_broken_data()
    {
        var rows = ErrorTable.Parse("""{"data":[{"error":"offline","locaID":"A"},{"error":"nosuch","locaID":"B"},{"error":"3","locaID":"C"}]}"""u8.ToArray());
        Assert.Equal([ServerError.offline], rows.Select(r => r.error));
        Assert.Empty(ErrorTable.Parse("{not json"u8.ToArray()));
        Assert.Empty(ErrorTable.Parse(null));
    }
}
