using QuizFiles;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Net;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class MainMenuTests : IDisposable
{
    private readonly MenuEnv env = new();

    public void Dispose() => env.Dispose();

    private static IEnumerable<SectionData> Range(int from, int count, Func<int, int>? group = null) =>
        Enumerable.Range(from, count).Select(id => MenuEnv.Section(id, group?.Invoke(id) ?? 1, sortingValue: id));

    private int VisibleTiles => env.Menu.sectionButtons.Count(t => t.gameObject.activeSelf);
    private int VisibleDots => env.Menu.scrollIndicators.Count(d => d.gameObject.activeSelf);

    [Fact]
    public void Nine_sections_make_three_pages_and_filtering_to_four_makes_one()
    {
        // Four of the nine are Pflichtunterweisungen.
        env.Catalogue(Range(1, 9, id => id <= 4 ? 4 : 1));
        var menu = env.Open();

        Assert.Equal(9, menu.sectionButtons.Count);
        Assert.Equal(3, menu.numPages);
        Assert.Equal(3, VisibleDots);
        Assert.Equal("section_1", menu.sectionButtons[0].gameObject.name);

        menu.ApplyFilter((int)SectionCategories.Pflichtunterweisung, false);
        Assert.Equal(1, menu.numPages);
        Assert.Equal(4, VisibleTiles);
        Assert.Equal(1, VisibleDots);
        Assert.Equal(5, menu.disabledSections);
    }

    [Fact]
    public void Filter_options_toggle_and_the_filter_line_follows()
    {
        env.Catalogue(Range(1, 6, id => id % 3 == 0 ? 1 : id % 3 == 1 ? 2 : 4));
        var menu = env.Open();
        menu.OpenFilterPopup(false);
        var popup = menu.filterPopup!;
        FilterSortBtn Option(SectionCategories c) => popup.filterButtons.Single(b => b.gameObject.name == ((int)c).ToString());

        Option(SectionCategories.Expertenstandard).btn!.onClick.Invoke();
        Option(SectionCategories.Pflegefachthema).btn!.onClick.Invoke();
        Assert.Equal(SectionCategories.Expertenstandard | SectionCategories.Pflegefachthema, menu.activeFilter);
        Assert.Equal(4, VisibleTiles);
        Assert.True(popup.isOpen); // each option re-opens the popup
        Assert.True(Option(SectionCategories.Expertenstandard).isActive);
        Assert.False(Option(SectionCategories.Alle).isActive);

        Option(SectionCategories.Pflegefachthema).btn!.onClick.Invoke();
        Assert.Equal(SectionCategories.Expertenstandard, menu.activeFilter);
        Option(SectionCategories.Expertenstandard).btn!.onClick.Invoke();
        Assert.Equal(SectionCategories.Alle, menu.activeFilter);
        Assert.Equal(6, VisibleTiles);
        Assert.Equal("  ", menu.filterText!.text);

        menu.ApplyFilter((int)SectionCategories.Pflichtunterweisung, false);
        menu.ApplySorting(Sorting.Days, true, false);
        Assert.Equal("<sprite=3>Filter aktiv \t <sprite=2>Sortierung aktiv", menu.filterText.text);
        menu.ApplyFilter(SectionCategories.Alle, false);
        Assert.Equal("  <sprite=2>Sortierung aktiv", menu.filterText.text);
    }

    [Fact]
    public void The_page_highlights_fewest_days_then_lowest_progress()
    {
        env.Catalogue(Range(1, 8));
        env.Played(1, 5, 3, 3);   // 5 days: lowest on page 0
        env.Played(2, 12, 1, 1);  // 12 days: due soon, not lowest
        env.Played(3, 40, 0, 0);  // low progress, but days take precedence on this page
        env.Played(5, 30, 3, 3);  // page 1: 100 %
        env.Played(6, 25, 2, 1);  // page 1: lowest progress
        env.Played(7, 60, 3, 2);
        var menu = env.Open();

        Assert.Equal(SectionButtonState.lowestDays, env.Tile(1).sectionState);
        Assert.Equal(SectionButtonState.daysLow, env.Tile(2).sectionState);
        Assert.Equal(SectionButtonState.standard, env.Tile(3).sectionState);
        Assert.Equal(SectionButtonState.unplayed, env.Tile(4).sectionState);
        Assert.Equal(SectionButtonState.standard, env.Tile(5).sectionState);
        Assert.Equal(SectionButtonState.lowestProgress, env.Tile(6).sectionState);
        Assert.Equal(SectionButtonState.standard, env.Tile(7).sectionState);
        Assert.Equal(SectionButtonState.unplayed, env.Tile(8).sectionState);

        // What the tiles show: red pulsing calendar, star badge, play icon.
        Assert.True(env.Tile(1).calenderPulse!.activeSelf);
        Assert.Equal(SectionButton.calenderRed, env.Tile(1).txtCalender!.color);
        Assert.Equal("5 Tage", env.Tile(1).txtCalender!.text);
        Assert.False(env.Tile(2).calenderPulse!.activeSelf);
        Assert.True(env.Tile(6).indicatorStars!.activeSelf);
        Assert.False(env.Tile(5).indicatorStars!.activeSelf);
        Assert.True(env.Tile(4).play!.activeSelf);
        // Only the two highlighted badges take turns in the highlight queue.
        var queued = BaseAnimManager.queue.Where(b => b.GetComponentInParent<SectionButton>() != null)
            .Select(b => (b.GetComponentInParent<SectionButton>()!.sectionID, b.gameObject.name)).Order().ToArray();
        Assert.Equal([(1, "pulse"), (6, "starBadge")], queued);
        Assert.False(env.Tile(4).indicatorCalender!.activeSelf);
    }

    [Fact]
    public void A_coming_soon_tile_cannot_be_pressed_and_sorts_last()
    {
        var soon = MenuEnv.Section(1, sortingValue: 0, hash: "");
        soon.hash = "";
        env.Catalogue(Range(2, 3), onServer: [soon]);
        var menu = env.Open();

        var tile = env.Tile(1);
        Assert.Equal(SectionButtonState.comingSoon, tile.sectionState);
        Assert.False(tile.btn!.interactable);
        Assert.True(tile.comingSoon!.activeSelf);
        Assert.False(tile.stars!.gameObject.activeSelf);
        foreach (var sort in new[] { Sorting.Default, Sorting.Days, Sorting.Percentage })
        {
            menu.ApplySorting(sort, true, false);
            Assert.Same(tile, menu.sectionButtons[^1]);
            Assert.Equal(menu.sectionButtons.Count - 1, tile.transform.GetSiblingIndex());
        }
        tile.OnClick();
        Assert.False(env.Question.isShown);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void The_coming_soon_badge_sits_inside_its_tile_covers_none_of_its_texts_and_reads_clearly()
    {
        var soon = MenuEnv.Section(1, sortingValue: 0, hash: "");
        soon.hash = "";
        env.Catalogue(Range(2, 3), onServer: [soon]);
        env.Open();
        env.Ui.Settle(5);

        var tile = env.Tile(1);
        var badge = tile.comingSoon!.transform;
        Assert.True(badge.gameObject.activeInHierarchy);
        var b = badge.worldRect;
        var t = tile.transform.worldRect;
        Assert.True(b.xMin >= t.xMin && b.xMax <= t.xMax && b.yMin >= t.yMin && b.yMax <= t.yMax, $"badge {b} leaves the tile {t}");
        // The name, the "0 %" and every other text the tile shows stay uncovered.
        var shown = tile.GetComponentsInChildren<Text>()
            .Where(x => x.gameObject.activeInHierarchy && x.text.Length > 0 && !x.transform.IsChildOf(badge)).ToList();
        Assert.Contains(tile.txtProgress!, shown);
        Assert.Contains(tile.txtLabel!, shown);
        foreach (var text in shown)
            Assert.False(text.transform.worldRect.Overlaps(b), $"the badge covers \"{text.text}\" ({text.name})");

        // Its words in full, readable on the badge's colour.
        var words = badge.GetComponentInChildren<Text>()!;
        Assert.Equal(LocaManager.GetString("SECTION_COMING_SOON"), words.text);
        Assert.Equal(1, words.lineCount);
        Assert.True(words.GetLayout().lines[0].width <= words.transform.rect.width + 0.5f, "the badge's words do not fit it");
        double ratio = Vitaro.Tests.Ui.ContrastTests.Ratio(words.color, badge.GetComponent<Image>()!.color);
        Assert.True(ratio >= 4.5, $"badge text contrast {ratio:F2}:1");
    }

    [Fact]
    public void Declining_the_update_plays_the_stored_copy_a_later_visit_asks_again_and_yes_downloads()
    {
        var section = MenuEnv.Section(1);
        env.Catalogue([section]);
        var newer = MenuEnv.Section(1, hash: "new");
        env.Server.files["quizdata/" + newer.FileName] = Json.ToJson(newer);
        env.Server.overview = [MenuEnv.Announce(newer)];
        QuizData.UpdateSections(Vitaro.Net.ServerError.noError, env.Server.overview);
        Assert.True(QuizData.GetSectionDataByID(1)!.needsUpdate);
        env.Open();

        env.Tile(1).OnClick();
        Assert.True(env.Question.isShown);
        env.Question.Reject();
        env.Ui.Settle(3);
        // "No" plays the stored version and does not ask again at once.
        Assert.False(env.Question.isShown);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        Assert.Equal(1, QuizData.selectedSection);

        // A later visit of the menu asks again.
        env.Ui.Settle(60);
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Ui.Settle(30);
        env.Tile(1).OnClick();
        Assert.True(env.Question.isShown);
        Assert.Equal(1, env.Question.id);
        env.Question.Confirm();
        Assert.Equal(SectionButtonState.loading, env.Tile(1).sectionState);
        Assert.True(env.App.StepUntil(() => env.Tile(1).sectionState != SectionButtonState.loading));
        Assert.False(QuizData.GetSectionDataByID(1)!.needsUpdate);
        Assert.Equal(SectionButtonState.unplayed, env.Tile(1).sectionState);
    }

    [Fact]
    public void Right_past_the_last_column_turns_the_page_and_keeps_the_row()
    {
        env.Catalogue(Range(1, 9));
        var menu = env.Open();
        env.Ui.Settle(60);
        var es = Vitaro.Engine.UI.EventSystem.current;
        es.FocusWithKeyboard(menu.sectionButtons[0].btn);
        env.Ui.Settle(1);
        var ui = env.Ui.Host.UI();
        ui.Key(Vitaro.Engine.Input.Key.Right); // to the second column
        env.Ui.Settle(1);
        Assert.Same(menu.sectionButtons[1].gameObject, es.currentSelectedGameObject);
        Assert.Equal(0, menu.actPage);
        ui.Key(Vitaro.Engine.Input.Key.Right); // past the edge: the next page
        env.Ui.Settle(1);
        Assert.Equal(1, menu.actPage);
        Assert.Same(menu.sectionButtons[4].gameObject, es.currentSelectedGameObject);
        ui.Key(Vitaro.Engine.Input.Key.PageUp);
        env.Ui.Settle(1);
        Assert.Equal(0, menu.actPage);
    }

    [Fact]
    public void A_short_drag_snaps_back_and_a_longer_one_turns_the_page()
    {
        env.Catalogue(Range(1, 9));
        var menu = env.Open();
        env.Ui.Settle(60); // glide to page 0
        var scroll = menu.scrollRect!;
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);

        menu.OnDrag(true);
        scroll.horizontalNormalizedPosition = 0.09f * menu.scrollperPage;
        menu.OnDrag(false);
        Assert.Equal(0, menu.actPage);
        env.Ui.Settle(10);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);

        menu.OnDrag(true);
        scroll.horizontalNormalizedPosition = 0.2f * menu.scrollperPage;
        menu.OnDrag(false);
        Assert.Equal(1, menu.actPage);
        env.Ui.Settle(30);
        Assert.Equal(menu.scrollperPage, scroll.horizontalNormalizedPosition, 3);
        Assert.Same(MainMenuLayout.DotSprites[1], menu.scrollIndicators[1].sprite);
        Assert.Same(MainMenuLayout.DotSprites[0], menu.scrollIndicators[0].sprite);
    }

    [Fact]
    public void Not_downloaded_tile_asks_then_loads_then_plays()
    {
        env.Catalogue(Range(1, 1), onServer: [MenuEnv.Section(2)]);
        env.Open();
        var tile = env.Tile(2);
        Assert.Equal(SectionButtonState.notDownloaded, tile.sectionState);
        Assert.True(tile.download!.activeSelf);

        tile.OnClick();
        Assert.True(env.Question.isShown);
        env.Question.Reject();
        env.Ui.Settle(30);
        Assert.False(env.Question.isShown);
        Assert.Equal(SectionButtonState.notDownloaded, tile.sectionState);

        tile.OnClick();
        env.Question.Confirm();
        Assert.Equal(SectionButtonState.loading, tile.sectionState);
        Assert.True(tile.loadingIndicator!.gameObject.activeSelf);
        tile.OnClick(); // presses while loading are ignored
        Assert.False(env.Question.isShown);
        Assert.True(env.App.StepUntil(() => tile.sectionState != SectionButtonState.loading));
        Assert.Equal(SectionButtonState.unplayed, tile.sectionState);
        Assert.True(tile.play!.activeSelf);

        tile.OnClick();
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        Assert.Equal(2, QuizData.selectedSection);
    }

    [Fact]
    public void Offline_a_tile_that_needs_a_download_says_so_at_once_and_a_stored_one_still_plays()
    {
        var stored = MenuEnv.Section(1);
        env.Catalogue([stored], onServer: [MenuEnv.Section(2)]);
        // The stored section has a newer file on the server: offline it plays the stored copy.
        QuizData.GetSectionDataByID(1)!.needsUpdate = true;
        env.Open();
        var error = env.Ui.Popup<ErrorPopup>();
        Vitaro.App.OnlineTester.ResetForTests();
        Platform.ReachabilityService = new Vitaro.Tests.Quiz.FixedReachability(NetworkReachability.NotReachable);
        new GameObject("online").AddComponent<Vitaro.App.OnlineTester>();

        env.Tile(2).OnClick();
        Assert.True(error.show);
        Assert.Equal(LocaManager.GetString("ERROR_OFFLINE"), error.popupText!.text);
        Assert.False(env.Question.isShown);
        Assert.Equal(SectionButtonState.notDownloaded, env.Tile(2).sectionState);
        Assert.Empty(env.Server.fileRequests);
        error.Hide(true);
        env.Ui.Settle(30);

        env.Tile(1).OnClick();
        Assert.False(env.Question.isShown);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("not a date", true)]
    [InlineData("03/03/2025 09:00:00", false)]  // 364 days before the test's today
    [InlineData("03/02/2025 09:00:00", true)]
    public void The_qualification_question_comes_once_a_year(string? stored, bool asked)
    {
        Prefs.DeleteKey("checkQualifikation_anna");
        if (stored != null)
            Prefs.SetString("checkQualifikation_anna", stored);
        env.Catalogue(Range(1, 2));
        env.Open();
        Assert.Equal(asked, env.Question.isShown);
        if (!asked)
            return;
        Assert.Contains("Pflegefachkraft", env.Question.text!.text);
        env.Question.Reject();
        Assert.Equal(env.App.Now.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
            Prefs.GetString("checkQualifikation_anna"));
        Assert.False(Vitaro.Tutorial.TutorialManager.blockTutorial);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }

    [Fact]
    public void Yes_to_the_qualification_question_opens_the_account_form()
    {
        Prefs.DeleteKey("checkQualifikation_anna");
        env.Catalogue(Range(1, 1));
        env.Open();
        env.Question.Confirm();
        Assert.Equal(ScreenID.Account, UISystem.actualScreen);
        Assert.Equal(5, UISystem.GetScreen(ScreenID.Account)!.stateOverride);
    }

    [Fact]
    public void Menu_buttons_check_connection_and_account_before_they_navigate()
    {
        env.Catalogue(Range(1, 1));
        var menu = env.Open();
        var error = env.Ui.Popup<ErrorPopup>();
        // Signed in: diamonds shown; no outfit designer in the scene, so nothing to buy.
        Assert.True(menu.diamond!.activeSelf);
        Assert.Equal("0", menu.txtDiamonds!.text);
        Assert.Equal("0", menu.buyableItems!.text);
        Assert.False(menu.buyableBadge!.activeSelf);
        Assert.False(menu.shopAnimator!.GetBool("animate"));
        Vitaro.App.OnlineTester.ResetForTests();
        Platform.ReachabilityService = new Vitaro.Tests.Quiz.FixedReachability(NetworkReachability.NotReachable);
        new GameObject("online").AddComponent<Vitaro.App.OnlineTester>();
        Assert.False(Vitaro.App.OnlineTester.online);

        menu.OnClick("friendlist");
        Assert.True(error.show);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        error.Hide(true);

        menu.OnClick("account"); // signed in: nothing happens
        Assert.False(error.show);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);

        menu.OnClick("wardrobe");
        Assert.Equal(ScreenID.Wardrobe, UISystem.actualScreen);
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Ui.Settle();

        Vitaro.Account.UserData.LogOut();
        menu.OnClick("wardrobe");
        Assert.True(error.show);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);

        menu.OnClick("options");
        Assert.Equal(ScreenID.Options, UISystem.actualScreen);
    }

    [Fact]
    public void The_sort_arrow_flips_the_order_of_the_chosen_sort()
    {
        env.Catalogue(Range(1, 3));
        env.Played(1, 30, 1, 1);
        env.Played(2, 50, 3, 3);
        env.Played(3, 40, 2, 2);
        var menu = env.Open();
        menu.OpenFilterPopup(true);
        var byProgress = menu.filterPopup!.sortingButtons.Single(b => b.gameObject.name == "sort" + (int)Sorting.Percentage);
        byProgress.btn!.onClick.Invoke();
        Assert.Equal([2, 3, 1], menu.sectionButtons.Select(t => t.sectionID));
        Assert.True(byProgress.isActive);
        Assert.Same(byProgress.sortASC, byProgress.sortingDir!.sprite);

        byProgress.ToogleSortDir();
        Assert.Equal([1, 3, 2], menu.sectionButtons.Select(t => t.sectionID));
        Assert.False(menu.sortascending);
        Assert.Same(byProgress.sortDESC, byProgress.sortingDir.sprite);
        Assert.Equal(Sorting.Percentage, menu.activeSort);
    }
    [Fact]
    public void The_burger_in_the_top_bar_opens_the_slide_in_menu()
    {
        env.Catalogue(Range(1, 2));
        env.Open();
        var burgerMenu = BurgerMenu.instance!;
        Assert.Equal(BaseWindow.State.Close, burgerMenu.state);

        var burger = HeadlessUI.Find("burger");
        Assert.NotNull(burger);
        Assert.True(env.Ui.Host.UI().Tap(burger!));
        env.Ui.Settle();

        Assert.Equal(BaseWindow.State.Open, burgerMenu.state);
        Assert.True(burgerMenu.gameObject.activeInHierarchy);
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
    }
    [Fact]
    public void A_tile_not_on_the_device_stays_grey_when_the_menu_is_shown_again()
    {
        env.Catalogue(Range(1, 1), onServer: [MenuEnv.Section(2)]);
        env.Open();
        var onDevice = env.Tile(1);
        var onServer = env.Tile(2);
        Assert.Equal(onServer.inactiveBarColor, onServer.bar!.color);

        UISystem.GotoScreen(ScreenID.Options);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Ui.Settle();

        Assert.Equal(SectionButtonState.notDownloaded, onServer.sectionState);
        Assert.Equal(onServer.inactiveBarColor, onServer.bar.color);
        Assert.NotEqual(onDevice.inactiveBarColor, onDevice.bar!.color);
    }
}
