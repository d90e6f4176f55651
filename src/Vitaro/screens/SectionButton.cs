using System.Globalization;
using QuizFiles;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>One section tile of the main menu: name, icon, progress with star, calendar badge and state.</summary>
public sealed class SectionButton : Component
{
    public static readonly Color calenderRed = new(0.8f, 0f, 0f, 1f);
    public static readonly Color calenderBlack = new(0f, 0f, 0f, 1f);

    public Text? txtLabel;
    public Text? txtProgress;
    public Image? stars;
    public GameObject? download;
    public GameObject? update;
    public LoadingIndicator? loadingIndicator;
    /// <summary>Badges that pulse through the highlight queue while enabled.</summary>
    public GameObject? indicatorCalender;
    public GameObject? indicatorStars;
    /// <summary>The calendar badge's own highlight (a child of it), enabled only while the days are the page's lowest.</summary>
    public GameObject? calenderPulse;
    public GameObject? play;
    public GameObject? comingSoon;
    public Text? txtCalender;
    public CanvasGroup? alphaGroup;
    public RawImage? icon;
    public Image? bar;
    public Button? btn;
    public Sprite? inactiveBar;
    /// <summary>Vector sprites carry no colour: a bar without content also turns this grey.</summary>
    public Color inactiveBarColor = new(0.86f, 0.86f, 0.86f, 1f);

    public int sectionID;
    public SectionData? sectionData { get; private set; }
    public SectionCategories sectionCategory { get; private set; }
    public SectionButtonState sectionState { get; private set; }
    public MainMenu? mainMenu;
    public Animator? animator;
    bool clickBound;
    Sprite? normalBar;
    bool normalBarTaken;
    Color themeBar = Color.white;

    public int startIndex => sectionData?.sortingValue ?? 0;

    public void Init(SectionData data, MainMenu menu)
    {
        mainMenu = menu;
        if (sectionData != null && !ReferenceEquals(sectionData, data))
            sectionData.imageUpdated -= UpdateIcon;
        sectionData = data;
        sectionID = data.section;
        animator = GetComponent<Animator>();
        if (!clickBound && btn != null)
        {
            btn.onClick.AddListener(OnClick);
            clickBound = true;
        }
        Refresh();
    }

    // Icon, theme, category, name, progress and star from the section record.
    void Refresh()
    {
        var data = sectionData;
        if (data == null)
            return;
        if (data.image != null)
        {
            if (icon != null)
            {
                icon.texture = data.image;
                icon.gameObject.SetActive(true);
            }
        }
        else
        {
            icon?.gameObject.SetActive(false);
            data.imageUpdated -= UpdateIcon;
            data.imageUpdated += UpdateIcon;
            data.LoadIcon();
        }
        var theme = QuizData.GetTheme(data.colortheme);
        themeBar = Color.FromHex(theme.Bar);
        if (bar != null)
        {
            if (!normalBarTaken)
            {
                normalBar = bar.sprite;
                normalBarTaken = true;
            }
            // A tile that is not on the device (or still loading) keeps its grey bar through refreshes.
            bool inactive = sectionState is SectionButtonState.notDownloaded or SectionButtonState.loading;
            bar.sprite = inactive ? inactiveBar ?? normalBar : normalBar;
            bar.color = inactive ? inactiveBarColor : themeBar;
        }
        loadingIndicator?.SetColor(Color.FromHex(theme.color));
        sectionCategory = (SectionCategories)data.section_group;
        if (txtLabel != null)
            txtLabel.text = data.name;
        if (txtProgress != null)
            txtProgress.text = data.progress.ToString(CultureInfo.InvariantCulture);
        if (stars != null && UISystem.GetStarRating(data.progress) is { } rating)
        {
            stars.sprite = rating.icon ?? stars.sprite;
            stars.color = rating.color;
        }
    }

    public void UpdateIcon()
    {
        var data = sectionData;
        if (data?.image == null)
            return;
        data.imageUpdated -= UpdateIcon;
        if (icon != null)
        {
            icon.texture = data.image;
            icon.gameObject.SetActive(true);
        }
    }

    public void DownloadSection()
    {
        SetState(SectionButtonState.loading);
        if (!QuizData.DownloadSection(sectionID, DownloadComplete))
            SetState(SectionButtonState.notDownloaded);
    }

    public void DownloadComplete(bool complete)
    {
        var record = QuizData.GetSectionDataByID(sectionID) ?? sectionData;
        if (record != null) record.downloadComplete -= DownloadComplete;
        if (record == null)
            return;
        if (mainMenu != null)
            Init(record, mainMenu);
        else
        {
            sectionData = record;
            Refresh();
        }
        if (complete)
        {
            record.GetPlayData(out int days, out _);
            // Judged alone: below 20 days it is due soon, from 20 on standard.
            UpdateStatus(int.MinValue, int.MinValue, days);
            Glossar.UpdateGlossar();
        }
        else
            SetState(SectionButtonState.notDownloaded);
    }

    public void UpdateStatus(int lowestDays, int lowestProgress, int days)
    {
        var data = sectionData;
        if (data == null)
            return;
        var state = MainMenuRules.TileState(data, lowestDays, lowestProgress, days);
        if (data.downloaded && txtCalender != null)
            txtCalender.text = days < 0 ? Game.calenderNoDays : Vitaro.Screens.DaysText.Format(days, shortForm: true);
        SetState(state);
    }

    public void SetState(SectionButtonState state)
    {
        sectionState = state;
        bool inactive = state is SectionButtonState.notDownloaded or SectionButtonState.loading;
        if (inactive)
        {
            if (bar != null)
            {
                bar.sprite = inactiveBar ?? bar.sprite;
                bar.color = inactiveBarColor;
            }
            if (alphaGroup != null)
                alphaGroup.alpha = 0.7f;
            update?.SetActive(false);
            indicatorCalender?.SetActive(false);
            SetCalenderColor(calenderBlack);
        }
        else
        {
            if (alphaGroup != null)
                alphaGroup.alpha = 1f;
            if (bar != null && normalBarTaken)
            {
                bar.sprite = normalBar;
                bar.color = themeBar;
            }
            download?.SetActive(false);
            update?.SetActive(sectionData?.needsUpdate == true);
        }

        bool calender = state is SectionButtonState.standard or SectionButtonState.lowestProgress
            or SectionButtonState.daysLow or SectionButtonState.lowestDays;
        indicatorCalender?.SetActive(calender);
        calenderPulse?.SetActive(state == SectionButtonState.lowestDays);
        indicatorStars?.SetActive(state == SectionButtonState.lowestProgress);
        if (state is SectionButtonState.standard or SectionButtonState.lowestProgress)
            SetCalenderColor(calenderBlack);
        else if (state is SectionButtonState.daysLow or SectionButtonState.lowestDays)
            SetCalenderColor(calenderRed);
        play?.SetActive(state == SectionButtonState.unplayed);
        loadingIndicator?.gameObject.SetActive(state == SectionButtonState.loading);
        download?.SetActive(state == SectionButtonState.notDownloaded);
        if (state == SectionButtonState.comingSoon && txtCalender != null)
            txtCalender.text = "";

        bool soon = state == SectionButtonState.comingSoon;
        stars?.gameObject.SetActive(!soon);
        comingSoon?.SetActive(soon);
        if (btn != null)
            btn.interactable = !soon;
        if (soon && bar != null && UISystem.ComingSoonSprite != null)
        {
            bar.sprite = UISystem.ComingSoonSprite;
            bar.color = inactiveBarColor;
        }
    }

    void SetCalenderColor(Color color)
    {
        if (txtCalender != null)
            txtCalender.color = color;
    }

    public void OnClick()
    {
        if (sectionState == SectionButtonState.loading || sectionState == SectionButtonState.comingSoon)
            return;
        if (sectionData != null)
            mainMenu?.OnQuizSelected(sectionData);
    }

    protected override void OnEnable()
    {
        var data = sectionData;
        if (data == null || data.isCommingSoon)
            return;
        if (data.downloadActive)
        {
            SetState(SectionButtonState.loading);
            data.downloadComplete -= DownloadComplete;
            data.downloadComplete += DownloadComplete;
        }
        Refresh();
        if (sectionState == SectionButtonState.notDownloaded && data.downloaded)
            SetState(SectionButtonState.standard);
    }

    protected override void OnDestroy()
    {
        if (sectionData != null)
        {
            sectionData.imageUpdated -= UpdateIcon;
            sectionData.downloadComplete -= DownloadComplete;
        }
    }
}
