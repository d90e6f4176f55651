using Vitaro.App;
using Vitaro.Quiz;
using Vitaro.Account;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Headless;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class QuestionScreenTests
{
    static string Text(string id) => LocaManager.GetString(id);

    [Fact]
    public void A_first_tap_selects_another_moves_the_selection_and_a_second_tap_confirms()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        Assert.Equal("1/3", screen.counterText!.text);
        Assert.Equal(Text("QUESTION_MSG_FRESH"), screen.submitText!.text);
        int wrong = env.WrongIndex(), other = env.WrongIndex(skip: wrong);

        env.Sounds.Clear();
        env.TapAnswer(wrong);
        Assert.Equal(["button"], env.Sounds);
        Assert.Equal(wrong, screen.selected);
        Assert.Equal(screen.bgAnswerSelected, screen.answerImages[wrong]!.color);
        Assert.Equal(Text("QUESTION_MSG_SUBMIT"), screen.submitText.text);

        env.TapAnswer(other);
        Assert.Equal(other, screen.selected);
        Assert.Equal(screen.bgAnswerNormal, screen.answerImages[wrong]!.color);
        Assert.Equal(screen.bgAnswerSelected, screen.answerImages[other]!.color);
        Assert.False(screen.answeredQuestion);
        Assert.Equal(0, QuizData.actQuizResult!.numRight + QuizData.actQuizResult.numWrong);

        env.Sounds.Clear();
        env.TapAnswer(other);
        Assert.Equal(["wrong"], env.Sounds);
        Assert.True(screen.answeredQuestion);
        Assert.Equal(-1, screen.selected);
        Assert.Equal((0, 1), (QuizData.actQuizResult.numRight, QuizData.actQuizResult.numWrong));
        Assert.Equal(screen.colorAnswerSelectedWrong, screen.answerTexts[other]!.color);
        int right = env.RightIndex();
        // The wrong pick turns "wrong" with a cross, the right answer "right" with a check; both carry white text.
        Assert.Equal(Style.wrongStrong, screen.answerImages[other]!.color);
        Assert.Equal(Style.rightStrong, screen.answerImages[right]!.color);
        Assert.Equal(Style.textOnColor, screen.answerTexts[other]!.color);
        Assert.Equal(Style.textOnColor, screen.answerTexts[right]!.color);
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == other, screen.answerCrosses[i]!.activeSelf);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == right, screen.answerArrows[i]!.activeSelf);
            Assert.Equal(i == right, screen.answerArrows2[i]!.activeSelf);
            Assert.Equal(i == right, screen.answerSources[i]!.gameObject.activeSelf);
        }
        Assert.Equal(screen.spriteResultWrong, screen.resultImage!.sprite);
        Assert.Equal(Text("QUESTION_MSG_CONTINUE"), screen.submitText.text);
    }

    [Fact]
    public void Submit_without_a_selection_does_nothing_and_with_one_confirms_it()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var submit = Vitaro.Engine.Headless.HeadlessUI.Find("submit")!;

        env.Input.Tap(submit);
        Assert.False(screen.answeredQuestion);
        Assert.Equal("1/3", screen.counterText!.text);
        Assert.Equal(Text("QUESTION_MSG_FRESH"), screen.submitText!.text);

        int right = env.RightIndex();
        int diamonds = screen.activeQuestion!.diamonds;
        env.TapAnswer(right);
        env.Input.Tap(submit);
        Assert.True(screen.answeredQuestion);
        Assert.Equal((1, 0), (QuizData.actQuizResult!.numRight, QuizData.actQuizResult.numWrong));
        Assert.Equal(screen.spriteResultRight, screen.resultImage!.sprite);
        // The question's diamonds are paid out at once.
        Assert.Equal(diamonds, Vitaro.Account.UserData.diamonds);
    }

    public static TheoryData<string> Ways => new() { "answer", "background", "submit" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void After_confirming_every_tap_moves_on_exactly_once(string way)
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var counters = new List<string> { screen.counterText!.text };
        for (int q = 0; q < 3; q++)
        {
            int pick = env.RightIndex();
            if (screen.selected != pick)
                env.TapAnswer(pick);
            env.TapAnswer(pick);
            Assert.True(screen.answeredQuestion);
            // The background shows in the side margins, beside the answer fields.
            Action tap = way switch
            {
                "answer" => () => env.TapAnswer(3 - pick),
                "background" => () => env.Input.Tap(new System.Numerics.Vector2(12, 800)),
                _ => () => env.Input.Tap(Vitaro.Engine.Headless.HeadlessUI.Find("submit")!),
            };
            tap();
            if (q < 2)
            {
                // The second tap already belongs to the next question: it selects at most.
                tap();
                Assert.False(screen.answeredQuestion);
                counters.Add(screen.counterText.text);
                Assert.Equal(way == "answer" ? 3 - pick : -1, screen.selected);
            }
        }
        Assert.Equal(["1/3", "2/3", "3/3"], counters);
        Assert.Equal(ScreenID.Result, UISystem.actualScreen);
        Assert.Equal(0, QuizData.GetNumQuestionsLeft());
        var result = QuizData.GetQuizResult()!;
        Assert.Equal((3, 0, 6, 180), (result.numRight, result.numWrong, result.diamonds, result.days));
    }

    [Fact]
    public void With_the_glossary_on_a_linked_word_opens_the_box_and_does_not_select()
    {
        using var env = new QuizScreenEnv(glossar: true);
        var screen = env.Open();
        int linked = env.LinkedIndex();
        var text = screen.answerTexts[linked]!;
        Assert.Contains($"<b><link={QuizScreenEnv.term}>{QuizScreenEnv.term}</link></b>", text.text);
        Assert.Contains("<b><link=", screen.questionText!.text);

        env.Input.Tap(QuizScreenEnv.LinkPixel(text));
        var popup = screen.glossarPopup!;
        Assert.True(popup.show);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(-1, screen.selected);
        Assert.Equal(QuizScreenEnv.term, popup.headerText!.text);
        Assert.Equal(Glossar.GetDesc(QuizScreenEnv.term), popup.popupText!.text);
        // The box lies over the neighbouring field and the one after it, leaving the tapped one free.
        int neighbour = linked >= 2 ? linked - 2 : linked + 1;
        var anchor = screen.answerImages[neighbour]!.rectTransform;
        var box = popup.background2!.rectTransform;
        Assert.Equal(anchor.worldRect.yMax, box.worldRect.yMax, 2);
        Assert.Equal(anchor.rect.height * 2 + 10, box.rect.height, 2);
        Assert.Equal(Color.FromHex(QuizData.GetTheme(2).bgHint), box.GetComponent<Vitaro.Engine.UI.Image>()!.color.WithAlpha(1));

        env.Ui.Settle();
        Assert.Equal(1f, popup.counter);
        // A tap beside the box closes it.
        env.Input.Tap(new System.Numerics.Vector2(20, 20));
        env.Ui.Settle();
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void With_the_glossary_off_the_same_tap_selects_and_links_are_not_bold()
    {
        using var env = new QuizScreenEnv(glossar: false);
        var screen = env.Open();
        int linked = env.LinkedIndex();
        var text = screen.answerTexts[linked]!;
        Assert.DoesNotContain("<b>", text.text);
        Assert.DoesNotContain("<b>", screen.questionText!.text);

        env.Input.Tap(QuizScreenEnv.LinkPixel(text));
        Assert.Equal(linked, screen.selected);
        Assert.False(screen.glossarPopup!.show);

        screen.OnQuestion();
        Assert.False(screen.glossarPopup.show);
    }

    [Fact]
    public void A_linked_word_in_the_question_opens_the_box_over_the_first_answers()
    {
        using var env = new QuizScreenEnv(glossar: true);
        var screen = env.Open();
        env.Input.Tap(QuizScreenEnv.LinkPixel(screen.questionText!));
        Assert.True(screen.glossarPopup!.show);
        Assert.Equal(screen.answerImages[0]!.rectTransform.worldRect.yMax, screen.glossarPopup.background2!.rectTransform.worldRect.yMax, 2);
    }

    [Fact]
    public void The_source_popup_shows_the_source_an_empty_line_and_the_author()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        env.Input.Tap(Vitaro.Engine.Headless.HeadlessUI.Find("source")!);
        var popup = env.Ui.Popup<SourcePopup>();
        Assert.True(popup.show);
        var q = screen.activeQuestion!;
        Assert.Equal(q.source + "\n\n" + Text("AUTHOR") + " " + q.author_sourcetext, popup.popupText!.text);
    }

    [Theory]
    [InlineData(Vitaro.Engine.Input.Key.Escape)]
    [InlineData(Vitaro.Engine.Input.Key.Enter)]
    public void The_source_and_glossary_popups_close_from_the_keyboard_and_the_run_goes_on(Vitaro.Engine.Input.Key key)
    {
        using var env = new QuizScreenEnv(glossar: true);
        var screen = env.Open();
        env.Input.Tap(Vitaro.Engine.Headless.HeadlessUI.Find("source")!);
        var source = env.Ui.Popup<SourcePopup>();
        Assert.True(source.show);
        env.Input.Key(key);
        Assert.False(source.show);

        env.Input.Tap(QuizScreenEnv.LinkPixel(screen.questionText!));
        Assert.True(screen.glossarPopup!.show);
        env.Input.Key(key);
        Assert.False(screen.glossarPopup.show);
        Assert.Equal(ScreenID.Question, UISystem.actualScreen);
        Assert.Equal(-1, screen.selected);
    }

    [Fact]
    public void Fewer_than_three_eligible_questions_show_the_error_and_return_to_the_section()
    {
        using var env = new QuizScreenEnv(questions: 2);
        env.Open();
        var error = env.Ui.Popup<ErrorPopup>();
        Assert.True(error.show);
        Assert.Equal(Text("ERROR_NO_QUESTIONS"), error.popupText!.text);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
    }

    [Fact]
    public void The_back_key_does_not_leave_a_run()
    {
        using var env = new QuizScreenEnv();
        env.Open();
        env.Input.Key(Vitaro.Engine.Input.Key.Escape);
        Assert.Equal(ScreenID.Question, UISystem.actualScreen);
    }

    [Fact]
    public void Digits_pick_and_confirm_enter_continues_and_the_run_reaches_its_result()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var ui = env.Input;
        for (int q = 0; q < 3; q++)
        {
            int wrong = env.WrongIndex();
            var key = Vitaro.Engine.Input.Key.Digit1 + wrong;
            ui.Key(key);
            Assert.Equal(wrong, screen.selected);
            ui.Key(key);
            Assert.True(screen.answeredQuestion);
            ui.Key(Vitaro.Engine.Input.Key.Enter);
            env.Ui.Settle();
        }
        Assert.Equal(ScreenID.Result, UISystem.actualScreen);
    }

    [Fact]
    public void Escape_asks_and_leaving_counts_nothing_not_even_the_diamonds()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        int before = UserData.localDiamonds;
        var ui = env.Input;
        ui.Key(Vitaro.Engine.Input.Key.Digit1 + env.RightIndex());
        ui.Key(Vitaro.Engine.Input.Key.Enter);
        Assert.True(UserData.localDiamonds > before);
        ui.Key(Vitaro.Engine.Input.Key.Escape);
        env.Ui.Settle();
        var question = env.Ui.Popup<YesNoQuestion>();
        Assert.True(question.isShown);
        Assert.Equal(ScreenID.Question, UISystem.actualScreen);
        ui.Key(Vitaro.Engine.Input.Key.Escape); // "no": the run goes on
        env.Ui.Settle();
        Assert.False(question.isShown);
        Assert.True(QuizData.runActive);
        ui.Key(Vitaro.Engine.Input.Key.Escape);
        env.Ui.Settle();
        ui.Key(Vitaro.Engine.Input.Key.Enter); // "yes"
        env.Ui.Settle();
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        Assert.False(QuizData.runActive);
        Assert.Equal(before, UserData.localDiamonds);
        var info = QuizData.GetSectionDataByID(QuizScreenEnv.sectionId)!.GetSubsectionByID(1)!.info;
        Assert.True(info == null || info.updated == DateTime.MinValue, "a left run is not scheduled");
    }
}

/// <summary>At 200 % text the card, the answers and the hint scroll; dragging them must leave the quiz keys working.</summary>
[Collection("app-state")]
public sealed class QuestionScrollKeyTests : IDisposable
{
    public void Dispose() => Accessibility.ResetForTests();

    static Vitaro.Engine.Core.GameObject? Hit(QuizScreenEnv env, System.Numerics.Vector2 pixel)
    {
        env.Input.Input.PointerMove(pixel);
        env.Input.Flush();
        return Vitaro.Engine.UI.EventSystem.current.hoveredGameObject;
    }

    [Theory]
    [InlineData("margin")]        // the tap-to-continue area beside the fields
    [InlineData("answer")]        // an answer field
    public void After_a_drag_that_scrolls_digits_and_enter_still_answer_the_next_question(string from)
    {
        Style.UseTextScale(2f);
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var ui = env.Input;
        var es = Vitaro.Engine.UI.EventSystem.current;
        Assert.NotNull(screen.scroll);

        int right = env.RightIndex();
        ui.Key(Key.Digit1 + right);
        ui.Key(Key.Enter);
        Assert.True(screen.answeredQuestion);

        // The scroll view's own margin beside the fields is the tap-to-continue area.
        var view = screen.scroll!.transform.screenRect;
        var start = from == "margin" ? new System.Numerics.Vector2(view.xMin + 3, view.center.Y)
            : HeadlessUI.ScreenCenter(env.Field(env.WrongIndex()));
        if (from == "margin")
            Assert.Same(screen.scroll.gameObject, Hit(env, start));
        float before = screen.scroll.verticalNormalizedPosition;
        ui.Drag(start, start + new System.Numerics.Vector2(0, -120));
        env.Ui.Settle(30);
        Assert.NotEqual(before, screen.scroll.verticalNormalizedPosition);
        Assert.True(screen.answeredQuestion, "a drag that scrolls is no tap: the answered question stays");
        Assert.Equal("1/3", screen.counterText!.text);
        Assert.Null(es.currentSelectedGameObject);

        ui.Key(Key.Enter);
        env.Ui.Settle();
        Assert.Equal("2/3", screen.counterText.text);
        int wrong = env.WrongIndex();
        ui.Key(Key.Digit1 + wrong);
        Assert.Equal(wrong, screen.selected);
        ui.Key(Key.Enter);
        Assert.True(screen.answeredQuestion);
        Assert.Equal((1, 1), (QuizData.actQuizResult!.numRight, QuizData.actQuizResult.numWrong));
    }

    [Fact]
    public void A_tapped_answer_does_not_take_the_enter_of_the_next_question()
    {
        using var env = new QuizScreenEnv();
        var screen = env.Open();
        var ui = env.Input;
        int right = env.RightIndex();
        env.TapAnswer(right);
        env.TapAnswer(right);
        ui.Key(Key.Enter);
        env.Ui.Settle();
        Assert.Equal("2/3", screen.counterText!.text);
        int wrong = env.WrongIndex(skip: right);
        ui.Key(Key.Digit1 + wrong);
        ui.Key(Key.Enter);
        Assert.True(screen.answeredQuestion);
        Assert.Equal((1, 1), (QuizData.actQuizResult!.numRight, QuizData.actQuizResult.numWrong));
    }
}
