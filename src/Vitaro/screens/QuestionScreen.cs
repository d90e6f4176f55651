using System.Text.RegularExpressions;
using QuizFiles;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Tutorial;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>
/// The three questions of a quiz run, one at a time. A first tap on an answer selects it, a
/// second tap (or the submit button) confirms it; after that any tap moves on, to the next
/// question or, after the third, to the result screen.
/// </summary>
public sealed class QuestionScreen : IScreen
{
    public const string showQuestionEvent = "ShowQuestion";

    // ---- layout ----
    /// <summary>Diamond badge per diamond value; index = diamonds − 1.</summary>
    public Sprite?[] spritesGems = Array.Empty<Sprite?>();
    public Sprite? spriteResultRight;
    public Sprite? spriteResultWrong;
    /// <summary>Tints of the badge for diamonds, a right and a wrong answer (the sprites are single-colour shapes).</summary>
    public Color colorGems = Color.white;
    public Color colorResultRight = Color.white;
    public Color colorResultWrong = Color.white;
    public RawImage? sectionImage;
    public Image? questionImage;
    public Image?[] answerImages = new Image?[4];
    public Button?[] answerButtons = new Button?[4];
    public GameObject?[] answerArrows = new GameObject?[4];
    public GameObject?[] answerArrows2 = new GameObject?[4];
    /// <summary>The cross shown on a wrong pick.</summary>
    public GameObject?[] answerCrosses = new GameObject?[4];
    /// <summary>Field colours once answered: the right answer, and the pick when it was wrong (both carry white text).</summary>
    public Color bgAnswerRight = Style.rightStrong;
    public Color bgAnswerWrong = Style.wrongStrong;
    public RectTransform?[] answerSources = new RectTransform?[4];
    public Text?[] answerTexts = new Text?[4];
    public Text? questionText;
    public SourcePopup? sourcePopup;
    public GlossarPopup? glossarPopup;
    public Text? counterText;
    /// <summary>At a large text size the card and the answers scroll; each question starts at the top.</summary>
    public ScrollRect? scroll;
    public Text? submitText;
    /// <summary>The submit button's own label: confirm while answering, continue once answered.</summary>
    public Text? submitLabel;
    public Image? resultImage;
    public Color colorAnswerNormal = Style.textPrimary;
    public Color colorAnswerSelected = Style.textOnColor;
    public Color colorAnswerSelectedWrong = Style.wrong;
    /// <summary>Laid-out text sizes; a long text shrinks in steps of 2 down to <see cref="minTextSize"/> to fit its field.</summary>
    public float questionTextSize = Style.body;
    public float answerTextSize = 26;
    public float minTextSize = Style.caption;

    // ---- working state ----
    public QuestionData? activeQuestion;
    public int selected = -1;
    public bool answeredQuestion;
    public bool changeQuestion;
    public string sourceText = "";
    public Color bgAnswerNormal = Style.card;
    public Color bgAnswerSelected = Style.brand;

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        // The shared source popup lies in the popup layer above every screen.
        sourcePopup ??= UiLayout.FindPopup<SourcePopup>();
        ApplySectionLook();
        Show();
        if (!Init())
            NoQuestions();
    }

    void ApplySectionLook()
    {
        if (QuizData.selectedSection < 0)
            return;
        var record = QuizData.GetSectionProgressByID(out _, out _);
        var theme = QuizData.GetTheme(record?.colortheme ?? 0);
        if (sectionImage != null)
            sectionImage.texture = record?.image;
        if (questionImage != null)
            questionImage.color = Color.FromHex(theme.bgSubSection);
        bgAnswerNormal = Color.FromHex(theme.bgAnswers);
        bgAnswerSelected = Color.FromHex(theme.bgSelected);
        foreach (var image in answerImages)
            if (image != null)
                image.color = bgAnswerNormal;
    }

    static void NoQuestions()
    {
        UISystem.ShowError(LocaManager.GetString("ERROR_NO_QUESTIONS"));
        UISystem.GotoScreen(ScreenID.Section);
    }

    /// <summary>Puts the run's current question on screen; false when no run is active.</summary>
    public new bool Init()
    {
        int index = QuizData.GetQuestionInfo(out var question);
        if (index < 0 || question == null)
            return false;
        activeQuestion = question;
        // The fields of the last question do not keep the focus: Enter belongs to the new one.
        var es = Vitaro.Engine.UI.EventSystem.current;
        if (es.currentSelectedGameObject is { } focused && focused.transform.IsChildOf(transform))
            es.SetSelectedGameObject(null);
        if (scroll != null)
        {
            scroll.StopMovement();
            scroll.verticalNormalizedPosition = 1;
        }
        if (counterText != null)
            counterText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + QuizData.numQuestionsPerQuiz;
        if (questionText != null)
        {
            questionText.text = FormatText(question.question);
            FitFontSize(questionText, questionTextSize);
        }
        sourceText = string.Format("{0}{1}{1}{2} {3}", question.source, "\n", LocaManager.GetString("AUTHOR"), question.author_sourcetext);
        var answers = question.answerList;
        for (int i = 0; i < answerButtons.Length; i++)
        {
            SetAnswerLook(i, bgAnswerNormal, colorAnswerNormal);
            if (answerTexts[i] is { } text)
            {
                text.text = i < answers.Count ? FormatText(answers[i].answer) : "";
                FitFontSize(text, answerTextSize);
            }
            if (answerButtons[i] is { } button)
            {
                int n = i;
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => OnAnswer(n));
            }
            ShowMarks(i, false);
        }
        selected = -1;
        answeredQuestion = false;
        changeQuestion = false;
        if (resultImage != null)
        {
            if (question.diamonds <= 0)
                resultImage.gameObject.SetActive(false);
            else
            {
                resultImage.gameObject.SetActive(true);
                resultImage.color = colorGems;
                if (spritesGems.Length >= question.diamonds)
                    resultImage.sprite = spritesGems[question.diamonds - 1];
            }
        }
        SetHint("QUESTION_MSG_FRESH", "QUESTION_BTN_CONFIRM");
        AnalyticsHandler.StartTimedEvent(showQuestionEvent, "question",
            question.question_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    void FitFontSize(Text text, float size)
    {
        text.fontSize = size;
        float room = text.rectTransform.rect.height;
        while (text.fontSize > minTextSize && text.preferredHeight > room)
            text.fontSize -= 2;
    }

    static readonly Regex colorTags = new("</?color(=[^>]*)?>", RegexOptions.CultureInvariant);

    /// <summary>With the glossary on, linked words show in bold and colour tags count; off, the text shows plain.</summary>
    public static string FormatText(string? text)
    {
        text ??= "";
        if (!SettingsManager.glossar)
            return colorTags.Replace(text, "");
        return text.Replace("<link=", "<b><link=").Replace("</link>", "</link></b>");
    }

    void SetAnswerLook(int i, Color background, Color textColor)
    {
        if (answerImages[i] is { } image)
            image.color = background;
        if (answerTexts[i] is { } text)
            text.color = textColor;
    }

    void ShowMarks(int i, bool show)
    {
        answerArrows[i]?.SetActive(show);
        answerArrows2[i]?.SetActive(show);
        answerSources[i]?.gameObject.SetActive(show);
        if (!show)
            answerCrosses[i]?.SetActive(false);
    }

    void SetHint(string hintId, string buttonId)
    {
        if (submitText != null)
            submitText.text = LocaManager.GetString(hintId);
        if (submitLabel != null)
            submitLabel.text = LocaManager.GetString(buttonId);
    }

    /// <summary>A tap on answer field <paramref name="index"/>.</summary>
    public void OnAnswer(int index)
    {
        Log.Info("Answer: " + index);
        if (answeredQuestion)
        {
            Continue(ContinueSound.byResult, false);
            return;
        }
        if (SettingsManager.glossar && index >= 0 && index < answerTexts.Length && answerTexts[index] is { } text)
        {
            var link = CheckIfLinkWasHit(text);
            if (link.Length > 0)
            {
                int neighbour = index >= 2 ? index - 2 : index + 1;
                ShowGlossar(link, neighbour);
                return;
            }
        }
        if (index == selected)
        {
            HandleQuestion();
            AnalyticsHandler.EndTimedEvent(showQuestionEvent);
            return;
        }
        for (int i = 0; i < answerButtons.Length; i++)
        {
            if (i == index)
                SetAnswerLook(i, bgAnswerSelected, colorAnswerSelected);
            else
                SetAnswerLook(i, bgAnswerNormal, colorAnswerNormal);
        }
        SoundPlayer.PlaySound(SoundType.button);
        SetHint("QUESTION_MSG_SUBMIT", "QUESTION_BTN_CONFIRM");
        selected = index;
    }

    void ShowGlossar(string term, int anchorField)
    {
        if (glossarPopup == null || answerImages[anchorField] is not { } anchor)
            return;
        glossarPopup.Show(QuizData.selectedSection, term, anchor.rectTransform);
    }

    /// <summary>Confirms the selected answer: marks the right one, records the answer and plays the verdict.</summary>
    void HandleQuestion()
    {
        answeredQuestion = true;
        var answers = activeQuestion?.answerList ?? Array.Empty<Answer>();
        bool correct = selected >= 0 && selected < answers.Count && answers[selected].isCorrect;
        QuizData.SetAnswer(correct);
        for (int i = 0; i < answerButtons.Length; i++)
        {
            bool isRight = i < answers.Count && answers[i].isCorrect;
            bool wrongPick = !isRight && i == selected;
            if (isRight)
                SetAnswerLook(i, bgAnswerRight, colorAnswerSelected);
            else if (wrongPick)
                SetAnswerLook(i, bgAnswerWrong, colorAnswerSelectedWrong);
            else
                SetAnswerLook(i, bgAnswerNormal, colorAnswerNormal);
            ShowMarks(i, isRight);
            answerCrosses[i]?.SetActive(wrongPick);
            if (isRight && answerSources[i] is { } source)
                TutorialManager.QuestionAnswered(source);
        }
        SoundPlayer.PlaySound(correct ? SoundType.right : SoundType.wrong);
        if (resultImage != null)
        {
            resultImage.gameObject.SetActive(true);
            resultImage.sprite = correct ? spriteResultRight : spriteResultWrong;
            resultImage.color = correct ? colorResultRight : colorResultWrong;
        }
        SetHint("QUESTION_MSG_CONTINUE", "QUESTION_BTN_NEXT");
        selected = -1;
    }

    public override void OnClick(string id)
    {
        if (id == "leave")
        {
            OnBackButton();
            return;
        }
        if (id != "submit")
            return;
        if (answeredQuestion)
        {
            if (changeQuestion)
                return;
            changeQuestion = true;
            Continue(ContinueSound.none, true);
            return;
        }
        if (selected >= 0)
        {
            HandleQuestion();
            AnalyticsHandler.EndTimedEvent(showQuestionEvent);
        }
    }

    /// <summary>A tap on the screen background.</summary>
    public void BackgroundClick()
    {
        if (!answeredQuestion || changeQuestion)
            return;
        changeQuestion = true;
        Continue(ContinueSound.byResult, true);
    }

    /// <summary>A tap on the question text: a linked word opens the glossary box over the first answers.</summary>
    public void OnQuestion()
    {
        if (!SettingsManager.glossar || questionText == null)
            return;
        var link = CheckIfLinkWasHit(questionText);
        if (link.Length > 0)
            ShowGlossar(link, 0);
    }

    public void ShowSourcePopup(bool show) => sourcePopup?.Show(sourceText);

    public const string leaveQuestion = "QUIZ_LEAVE";
    public const int leaveQuestionId = 9002;

    /// <summary>Escape (or the close button) leaves the run after a question; a left run is not counted.</summary>
    public override bool OnBackButton()
    {
        if (!QuizData.runActive)
        {
            // The third answer is in: the run counts, so go on to its result.
            if (answeredQuestion && !changeQuestion)
                BackgroundClick();
            return true;
        }
        YesNoQuestion.ShowPopup(leaveQuestionId, leaveQuestion, (_, yes) =>
        {
            if (!yes || UISystem.actualScreen != id)
                return;
            QuizData.AbandonRun();
            UISystem.GotoScreen(ScreenID.Section);
        });
        return true;
    }

    /// <summary>Keys of a run: 1–4 pick an answer (the same digit again confirms), Enter or Space confirm and continue.</summary>
    protected override void Update()
    {
        var es = Vitaro.Engine.UI.EventSystem.current;
        if (!es.enabled || es.topModal != null || es.modalThisFrame != null || UISystem.actualScreen != id)
            return;
        // A focused button gets Enter from the event system itself; a tap-anywhere area the
        // keyboard cannot reach leaves Enter to the run.
        bool focusedControl = es.currentSelectedGameObject?.GetComponent<Selectable>() is { isActiveAndEnabled: true, keyboardFocusable: true };
        foreach (var press in InputSystem.frame.keys)
        {
            switch (press.key)
            {
                case Key.Digit1 or Key.Digit2 or Key.Digit3 or Key.Digit4:
                    int n = press.key - Key.Digit1;
                    if (n < (activeQuestion?.answerList.Count ?? 0))
                        OnAnswer(n);
                    break;
                case Key.Enter or Key.Space when !focusedControl:
                    OnClick("submit");
                    break;
            }
        }
    }

    /// <summary>Loads the next question; without one the run cannot go on and the section screen returns.</summary>
    public void ChangeQuestion()
    {
        if (!Init())
            NoQuestions();
    }

    enum ContinueSound { none, byResult }

    void Continue(ContinueSound sound, bool generalButtonSound)
    {
        bool toResult = QuizData.GetNumQuestionsLeft() == 0;
        if (toResult)
            UISystem.GotoScreen(ScreenID.Result);
        else
            ChangeQuestion();
        if (sound == ContinueSound.byResult)
            SoundPlayer.PlaySound(toResult ? SoundType.button : SoundType.newQuestions);
        if (generalButtonSound)
            Game.PlayButtonSound();
    }

    /// <summary>The glossary link under the last touch in <paramref name="text"/>, or "".</summary>
    public static string CheckIfLinkWasHit(Text text) =>
        text.FindLinkAtScreen(InputSystem.frame.pointerPosition);
}
