using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>One section: name, image, progress with star, the certificate button and a row per subsection.</summary>
public sealed partial class SectionScreen : IScreen
{
    public RectTransform? buttonParent;
    public Func<GameObject>? rowTemplate;
    public Button? GetCertificateBtn;
    public RawImage? sectionImage;
    public Image? subSectionBg;
    public Sprite? spriteQuestionEmpty;
    public Sprite? spriteQuestionWrong;
    public Sprite? spriteQuestionRight;
    public float blinkSpeed = 0.33f;
    public Text? header;
    public Text? progressLabel;
    public Image? starImage;

    public readonly List<SubSectionButton> buttons = new();
    public readonly List<SubSectionButton> buttonsLowest = new();
    public int selectedSection;
    public float blinkCounter;
    public bool blinkVisible;
    public bool hasPlayedSection;
    bool certificateBound;

    public SectionScreen() => id = ScreenID.Section;

    /// <summary>Calendar quarter (1..4) of a date.</summary>
    public static int GetQuarter(DateTime date) => Social.CertificatePeriod.GetQuarter(date);

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        foreach (var row in buttons)
            if (row)
                GameObject.Destroy(row.gameObject);
        buttons.Clear();
        buttonsLowest.Clear();

        var data = QuizData.GetSectionProgressByID(out int progress, out int progressOld);
        if (data == null)
        {
            Show();
            return;
        }
        selectedSection = data.section;
        if (header != null)
            header.text = data.name;

        if (GetCertificateBtn != null)
        {
            GetCertificateBtn.interactable = false;
            if (!certificateBound)
            {
                GetCertificateBtn.onClick.AddListener(RequestCurrentCertificate);
                certificateBound = true;
            }
        }
        var today = WallClock.Now;
        DataExchange2.CheckCertificate(today.Year, GetQuarter(today), data.section, UpdateCertificateButton);

        bool starDue = UISystem.showSectionStar;
        SetProgress(starDue ? progressOld : progress);

        var theme = QuizData.GetTheme(data.colortheme);
        if (sectionImage != null)
        {
            sectionImage.texture = data.image;
            sectionImage.gameObject.SetActive(data.image != null);
        }
        if (subSectionBg != null)
            subSectionBg.color = Color.FromHex(theme.bgSubSection);

        foreach (var sub in data.subsections)
        {
            var go = rowTemplate != null ? GameObject.Instantiate(rowTemplate, buttonParent) : new GameObject();
            if (buttonParent != null)
                go.transform.SetParent(buttonParent, false);
            go.name = sub.subsection_id.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var row = go.GetComponent<SubSectionButton>() ?? go.AddComponent<SubSectionButton>();
            if (row.btn != null)
                row.btn.onClick.AddListener(() => OnSubSection(go));
            int days = sub.info?.GetDaysLeft() ?? -1;
            int right = sub.info?.numRight ?? 0;
            Sprite? Mark(int k) => days <= 0 ? spriteQuestionEmpty : right >= k ? spriteQuestionRight : spriteQuestionWrong;
            row.Init(sub.subsection_name, Mark(1), Mark(2), Mark(3), days);
            buttons.Add(row);
            if (days >= 0 && days <= Game.numCalenderDaysOk)
                buttonsLowest.Add(row);
        }

        if (starDue)
        {
            UISystem.showSectionStar = false;
            PlayStar(progressOld, progress);
        }
        Show();
    }

    void SetProgress(int value)
    {
        if (progressLabel != null)
            progressLabel.text = value.ToString(CultureInfo.InvariantCulture);
        if (starImage != null && UISystem.GetStarRating(value) is { } rating)
        {
            starImage.sprite = rating.icon ?? starImage.sprite;
            starImage.color = rating.color;
        }
    }

    public void UpdateCertificateButton(ServerError error)
    {
        if (GetCertificateBtn != null)
            GetCertificateBtn.interactable = error == ServerError.noError;
    }

    protected override void Update()
    {
        if (buttonsLowest.Count == 0)
            return;
        blinkCounter += Time.deltaTime;
        if (blinkCounter > blinkSpeed)
        {
            blinkCounter -= 2 * blinkSpeed;
            blinkVisible = false;
            foreach (var row in buttonsLowest)
                row.SwitchCalender(false);
        }
        else if (blinkCounter > 0 && !blinkVisible)
        {
            blinkVisible = true;
            foreach (var row in buttonsLowest)
                row.SwitchCalender(true);
        }
    }

    /// <summary>After the star flew onto the label: show the new progress.</summary>
    public void UpdateStar()
    {
        UnsubscribeStar();
        QuizData.GetSectionProgressByID(out int progress, out _);
        SetProgress(progress);
    }

    public override void OnClick(string text)
    {
        if (text != "back")
            return;
        Game.PlayButtonSound();
        UISystem.GotoScreen(ScreenID.MainMenu);
        // After a run, once a month, the app asks to be recommended.
        if (hasPlayedSection)
            UISystem.ShowInvitePopup();
        hasPlayedSection = false;
    }

    public void OnSubSection(GameObject row)
    {
        if (!int.TryParse(row.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int subsection))
            return;
        QuizData.SetSubSection(subsection);
        UISystem.GotoScreen(ScreenID.Question);
        hasPlayedSection = true;
        Game.PlayButtonSound();
    }

    public void RequestCurrentCertificate()
    {
        var today = WallClock.Now;
        ShowCertificateRequest(selectedSection, today.Year, GetQuarter(today));
    }
}
