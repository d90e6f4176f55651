using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Screens;

/// <summary>
/// The result of a quiz run: the verdict, the mascot's mood, the diamonds counted one by one,
/// then the days until the subsection is due again. A tap skips the counting; a tap after it
/// leads back to the section screen, whose star then shows how the progress moved.
/// </summary>
public sealed class ResultScreen : IScreen
{
    public const string lastAmountDesignKey = "LastAmountDesign";

    // ---- layout ----
    public Text? text;
    public GameObject?[] gems = Array.Empty<GameObject?>();
    public GameObject? repeatHint;
    /// <summary>"0" in the diamonds row of a run that earned none.</summary>
    public GameObject? noGems;
    public GameObject? calender;
    public GameObject? wardrobeNotification;
    public Text? wardrobeAmount;
    public Text? txtCalender;
    public SimplePopup? infoPopup;
    public Button? btn;

    // ---- state ----
    public QuizResult result = new(-1, -1);
    public ResultState state = ResultState.done;
    public float counter;
    public float timeBetweenGems = 0.5f;
    public float timeCountDays = 3f;
    public int gemCounter;
    public int daysLast = -1;
    bool wardrobeChecked;

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        // The shared info popup lies in the popup layer above every screen.
        infoPopup ??= UiLayout.FindPopup<SimplePopup>();
        wardrobeNotification?.SetActive(false);
        if (btn != null)
            btn.interactable = true;
        result = QuizData.GetQuizResult() ?? new QuizResult(QuizData.selectedSection, QuizData.selectedSubSection);
        foreach (var gem in gems)
            gem?.SetActive(false);

        if (txtCalender != null)
        {
            txtCalender.color = result.days > 0 ? Game.colorCalenderOk : Game.colorCalenderLow;
            txtCalender.text = "0";
        }
        // A run without a right answer still says what it earned (0 diamonds) and when the topic comes back (now).
        calender?.SetActive(true);
        repeatHint?.SetActive(true);
        string hintId = result.days > 0 ? "RESULT_REPEAT_HINT" : "RESULT_REPEAT_NOW";
        if (repeatHint?.GetComponent<LocaText>() is { } loca)
            loca.SetId(hintId);
        else if (repeatHint?.GetComponent<Text>() is { } hintText)
            hintText.text = LocaManager.GetString(hintId);
        noGems?.SetActive(result.diamonds <= 0);

        int n = Math.Clamp(result.numRight, 0, 3);
        if (text != null)
            text.text = LocaManager.GetString("RESULT_" + n.ToString(CultureInfo.InvariantCulture));
        CharacterHandler.SetResult(n switch
        {
            3 => LumoState.ecstatic,
            2 => LumoState.happy,
            1 => LumoState.ok,
            _ => LumoState.grumpy,
        });

        gemCounter = 0;
        daysLast = -1;
        wardrobeChecked = false;
        if (result.diamonds <= 0 && result.days <= 0)
            state = ResultState.done;
        else if (result.diamonds <= 0)
        {
            state = ResultState.days;
            counter = timeCountDays;
        }
        else
        {
            state = ResultState.gems;
            counter = 1f;
        }
        UISystem.showSectionStar = true;
        Show();
    }

    protected override void Update()
    {
        if (state == ResultState.done)
            return;
        counter -= Time.deltaTime;
        if (state == ResultState.gems)
            CountGems();
        else
            CountDays();
    }

    void CountGems()
    {
        if (counter >= 0)
            return;
        if (gemCounter < gems.Length)
            gems[gemCounter]?.SetActive(true);
        gemCounter++;
        SoundPlayer.PlaySound(SoundType.gem);
        if (gemCounter < result.diamonds && gemCounter < gems.Length)
        {
            counter = timeBetweenGems;
            return;
        }
        WardrobeCheck();
        if (result.days > 0)
        {
            state = ResultState.days;
            counter = timeCountDays;
        }
        else
            state = ResultState.done;
    }

    void CountDays()
    {
        bool last = counter <= 0;
        float share = Math.Clamp(1 - counter / timeCountDays, 0f, 1f);
        int value = (int)MathF.Ceiling(share * result.days);
        if (value != daysLast)
            SoundPlayer.PlaySound(SoundType.button);
        daysLast = value;
        if (txtCalender != null)
            txtCalender.text = value.ToString(CultureInfo.InvariantCulture);
        if (last)
            state = ResultState.done;
    }

    /// <summary>Shows the badge when more wardrobe items became affordable since the last check.</summary>
    void WardrobeCheck()
    {
        // Once per showing: a second check would compare with the count it just stored and hide the badge again.
        if (wardrobeChecked)
            return;
        wardrobeChecked = true;
        int before = Prefs.GetInt(lastAmountDesignKey, 0);
        int now = LumoDesigner.GetBuyableItems();
        wardrobeNotification?.SetActive(before < now);
        if (wardrobeAmount != null)
            wardrobeAmount.text = now.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(lastAmountDesignKey, now);
    }

    public override void OnClick(string id)
    {
        if (id == "info")
        {
            infoPopup?.Show(LocaManager.GetString("RULES"));
            AnalyticsHandler.LogEvent("ResultShowRules");
        }
        else if (state == ResultState.done)
        {
            if (btn != null)
                btn.interactable = false;
            UISystem.GoBack();
        }
        else
        {
            int shown = Math.Min(result.diamonds, gems.Length);
            for (int i = 0; i < shown; i++)
                gems[i]?.SetActive(true);
            gemCounter = Math.Max(gemCounter, shown);
            WardrobeCheck();
            if (txtCalender != null)
                txtCalender.text = result.days.ToString(CultureInfo.InvariantCulture);
            daysLast = result.days;
            state = ResultState.done;
        }
        SoundPlayer.PlaySound(SoundType.button);
    }
}
