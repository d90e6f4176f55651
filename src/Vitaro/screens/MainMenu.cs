using System.Globalization;
using QuizFiles;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Tutorial;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Screens;

/// <summary>
/// The hub screen: the paged section tiles with filter and sort, the diamonds and affordable
/// wardrobe items, the mascot's mood, the yearly qualification check and the way into a section.
/// </summary>
public sealed partial class MainMenu : IScreen
{
    public const string qualificationDateFormat = "MM/dd/yyyy HH:mm:ss";
    public const string checkQualikey = "checkQualifikation_{0}";
    public const string qualificationQuestion = "CURRENT_QUALIFICATION";
    public const string updateQuestion = "SECTION_UPDATE_QUESTION";
    public const string loadQuestion = "SECTION_LOAD_QUESTION";

    public Text? txtDiamonds;
    public Animator? shopAnimator;
    public Text? buyableItems;
    /// <summary>The mark around the affordable-items count; shown only when there is something to buy.</summary>
    public GameObject? buyableBadge;
    public GameObject? diamond;
    public FilterPopup? filterPopup;
    public Text? filterText;

    bool subscribed;

    public MainMenu() => id = ScreenID.MainMenu;

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        declinedUpdates.Clear();
        if (!initialized)
            CheckQualificationDate();
        GenerateSectionButtons();
        if (!subscribed)
        {
            QuizData.sectionListUpdate += GenerateSectionButtons;
            subscribed = true;
        }
        QuizData.UpdateServerList(false, false);
        filterPopup?.Close();

        bool signedIn = UserData.loggedIn;
        diamond?.SetActive(signedIn);
        if (txtDiamonds != null)
        {
            txtDiamonds.gameObject.SetActive(signedIn);
            txtDiamonds.text = signedIn ? UserData.localDiamonds.ToString(CultureInfo.InvariantCulture) : "";
        }
        int items = LumoDesigner.GetBuyableItems();
        if (buyableItems != null)
            buyableItems.text = items.ToString(CultureInfo.InvariantCulture);
        buyableBadge?.SetActive(items > 0);
        shopAnimator?.SetBool("animate", items > 0);
        CharacterHandler.SetResult(MoodFor(QuizData.GetOverallProgress()));

        UpdateButtons();
        Show();
        blockScrollCounter = 0.3f;
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            QuizData.sectionListUpdate -= GenerateSectionButtons;
            subscribed = false;
        }
        filterPopup?.Close();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            QuizData.sectionListUpdate -= GenerateSectionButtons;
        subscribed = false;
    }

    /// <summary>The mascot's mood for the overall progress (an empty catalogue counts as none).</summary>
    public static LumoState MoodFor(float overallProgress) =>
        overallProgress >= 75 ? LumoState.ecstatic
        : overallProgress >= 50 ? LumoState.happy
        : overallProgress >= 25 ? LumoState.ok
        : LumoState.grumpy;

    public override void OnClick(string text)
    {
        switch (text)
        {
            case "friendlist":
                if (Vitaro.Social.SocialScreen.Open())
                    Game.PlayButtonSound();
                break;
            case "burger":
                BurgerMenu.instance?.Open();
                Game.PlayButtonSound();
                break;
            case "options":
                UISystem.GotoScreen(ScreenID.Options);
                Game.PlayButtonSound();
                break;
            case "account":
                if (UserData.loggedIn)
                    break;
                if (!OnlineTester.online)
                    UISystem.ShowError(ServerError.offline, "");
                else
                {
                    UISystem.GotoScreen(ScreenID.Account);
                    Game.PlayButtonSound();
                }
                break;
            case "wardrobe":
                if (!UserData.loggedIn)
                    UISystem.ShowError(ServerError.noAccount, "");
                else
                {
                    UISystem.GotoScreen(ScreenID.Wardrobe);
                    Game.PlayButtonSound();
                }
                break;
        }
    }

    // ---- yearly qualification check ----

    static string QualificationKey => string.Format(CultureInfo.InvariantCulture, checkQualikey, UserData.nickname);

    /// <summary>The stored date of the last check; missing or unreadable counts as one year ago.</summary>
    public static DateTime LastQualificationCheck()
    {
        var now = WallClock.Now;
        string key = QualificationKey;
        if (Prefs.Store.HasKey(key)
            && DateTime.TryParseExact(Prefs.GetString(key), qualificationDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
            return stored;
        return now.AddYears(-1);
    }

    void CheckQualificationDate()
    {
        var now = WallClock.Now;
        if (UserData.loggedIn && (now - LastQualificationCheck()).TotalDays >= 365 && (now - UserData.edited).TotalDays > 30)
        {
            string groupId = "GROUP_" + (char)('A' + UserData.group);
            string group = LocaManager.Exists(groupId) ? LocaManager.GetString(groupId) : "undefined";
            YesNoQuestion.ShowPopup(0, qualificationQuestion, CheckQualification, group);
            return;
        }
        TutorialManager.blockTutorial = false;
        TutorialManager.CheckOtherTutorials();
    }

    public void CheckQualification(int questionId, bool value)
    {
        Prefs.SetString(QualificationKey, WallClock.Now.ToString(qualificationDateFormat, CultureInfo.InvariantCulture));
        Prefs.Save();
        TutorialManager.blockTutorial = false;
        if (value)
            UISystem.GotoScreen(ScreenID.Account, ScreenID.undef, 5);
        else
            TutorialManager.CheckOtherTutorials();
    }

    // ---- selecting a section ----

    public void OnQuizSelected(SectionData data) => OnQuizSelectedWrapper(data.section);

    public void OnQuizSelectedWrapper(int sectionID)
    {
        var data = QuizData.GetSectionDataByID(sectionID);
        if (data == null)
            return;
        if (GetSectionBtn(sectionID, out var tile) && tile.sectionState == SectionButtonState.loading)
            return;
        // Offline a download cannot start: say so at once; a stored section plays its stored copy.
        if (!OnlineTester.online && !data.downloaded)
            UISystem.ShowError(ServerError.offline, "");
        else if (data.needsUpdate && OnlineTester.online && !(data.downloaded && declinedUpdates.Contains(sectionID)))
            YesNoQuestion.ShowPopup(sectionID, updateQuestion, UpdateSelectedTopic);
        else if (data.downloaded)
        {
            QuizData.SetSection(sectionID);
            Game.PlayButtonSound();
            UISystem.GotoScreen(ScreenID.Section);
        }
        else
            YesNoQuestion.ShowPopup(sectionID, loadQuestion, DownloadSelectedTopic);
    }

    public void UpdateSelectedTopic(int sectionId, bool value)
    {
        if (value)
        {
            if (GetSectionBtn(sectionId, out var tile))
                tile.DownloadSection();
        }
        else
        {
            // "Not now": the stored version plays; the question comes again on a later visit of the menu.
            declinedUpdates.Add(sectionId);
            OnQuizSelectedWrapper(sectionId);
        }
    }

    /// <summary>Sections whose update the user declined during this visit of the main menu.</summary>
    readonly HashSet<int> declinedUpdates = new();

    public void DownloadSelectedTopic(int sectionId, bool value)
    {
        if (value && GetSectionBtn(sectionId, out var tile))
            tile.DownloadSection();
    }

    public bool GetSectionBtn(int sectionID, out SectionButton button)
    {
        foreach (var b in sectionButtons)
            if (b && b.sectionID == sectionID)
            {
                button = b;
                return true;
            }
        button = null!;
        return false;
    }
}
