using System.Numerics;
using Vitaro.Tutorial;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Tutorial;

/// <summary>The overlay's geometry: cut-out sizes and places, the text box, and the stored record.</summary>
public sealed class TutorialOverlayTests : IDisposable
{
    readonly TutorialEnv env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<MaskType, float, float, float, float, float, float, float, float> Sizes => new()
    {
        // type, element w, h, pivot x, y → cut-out w, h, pivot shift x, y
        { MaskType.Circle, 100, 60, 0.5f, 0.5f, 120, 120, 0, 0 },
        { MaskType.Circle, 100, 100, 0, 1, 120, 120, -10, 10 },
        // Wider than high: the shift keeps the circle's centre on the element's centre.
        { MaskType.Circle, 100, 60, 0, 1, 120, 120, -10, 30 },
        { MaskType.Circle, 60, 100, 1, 0, 120, 120, 30, -10 },
        { MaskType.Rectangle, 100, 60, 0, 1, 100, 60, 0, 0 },
        { MaskType.Pause, 100, 60, 0.5f, 0.5f, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Cut_out_sizes_follow_the_type(MaskType type, float w, float h, float px, float py, float cw, float ch, float sx, float sy)
    {
        var (size, offset) = TutorialUI.MaskSize(type, new Vector2(w, h), new Vector2(px, py));
        Assert.Equal(new Vector2(cw, ch), size);
        Assert.Equal(new Vector2(sx, sy), offset);
    }

    [Theory]
    [InlineData(MaskType.Circle, 0f, 1f)]
    [InlineData(MaskType.Circle, 0.5f, 0.5f)]
    [InlineData(MaskType.Circle, 1f, 0f)]
    [InlineData(MaskType.Rectangle, 0f, 1f)]
    [InlineData(MaskType.Rectangle, 0.3f, 0.8f)]
    public void The_cut_out_and_its_outline_sit_centred_on_the_element(MaskType type, float px, float py)
    {
        var a = env.Element("a", 100, 60, new Vector2(px, py), new Vector2(-150, 220));
        env.Step(a, "A", type);
        a.gameObject.SetActive(true);
        env.Ui.Settle(1);

        var hole = env.Overlay.mask!.worldRect;
        var element = a.worldRect;
        Assert.Equal(element.center.X, hole.center.X, 3);
        Assert.Equal(element.center.Y, hole.center.Y, 3);
        Assert.Equal(type == MaskType.Circle ? 120 : 100, hole.width, 3);
        Assert.Equal(type == MaskType.Circle ? 120 : 60, hole.height, 3);
        Assert.Equal(hole, env.Overlay.border!.worldRect);
        Assert.Equal(hole, env.Overlay.background!.holeRect);
        // The outline lies just outside the hole, with the hole's shape.
        var outline = env.Overlay.borderImage!.transform.worldRect;
        Assert.Equal(hole.width + 2 * TutorialLayout.borderWidth, outline.width, 3);
        Assert.Equal(type == MaskType.Circle ? Vitaro.Engine.UI.VectorShapeKind.Circle : Vitaro.Engine.UI.VectorShapeKind.RoundedRect,
            env.Overlay.background.holeShape!.kind);
        Assert.Equal(type == MaskType.Circle ? Vitaro.Engine.UI.VectorShapeKind.Ring : Vitaro.Engine.UI.VectorShapeKind.Frame,
            env.Overlay.borderImage.sprite!.shape!.kind);
    }

    [Fact]
    public void The_cut_out_follows_an_element_that_moves_while_the_step_is_shown()
    {
        var a = env.Element("a", 100, 60, position: new Vector2(0, 0));
        env.Step(a, "A", MaskType.Rectangle);
        a.gameObject.SetActive(true);
        a.anchoredPosition = new Vector2(80, -300);
        env.Ui.Settle(1);
        Assert.Equal(a.worldRect, env.Overlay.mask!.worldRect);
    }

    [Fact]
    public void A_step_without_a_target_shows_a_cut_out_of_size_zero()
    {
        TutorialManager.TriggerTutorial(new TutorialStepData("LOOSE", MaskType.Circle));
        env.Ui.Settle(1);
        Assert.Equal("LOOSE", env.Shown);
        Assert.Equal(0, env.Overlay.mask!.rect.width);
        Assert.Equal(0, env.Overlay.mask.rect.height);
    }

    [Theory]
    [InlineData("MENU_FILTER")]
    [InlineData("RESULT_CARD")]
    public void The_text_box_is_the_texts_preferred_height_plus_140_and_stays_clear_of_the_cut_out(string id)
    {
        var a = env.Element("a", 600, 200, position: new Vector2(0, 400));
        env.Step(a, id, MaskType.Rectangle);
        a.gameObject.SetActive(true);
        env.Ui.Settle(1);

        var text = env.Overlay.textField!;
        Assert.Equal(LocaManager.GetString("Tutorial." + id), text.text);
        Assert.True(text.preferredHeight > 30);
        Assert.Equal(text.preferredHeight + TutorialUI.sizeOffset, env.Overlay.textBorder!.rect.height, 3);
        Assert.True(text.preferredHeight <= text.transform.rect.height + 0.01f, "the text fits its box");
        var box = env.Overlay.textBorder.worldRect;
        Assert.False(box.Overlaps(env.Overlay.mask!.worldRect));
        Assert.InRange(box.yMin, 0, 1366);
        Assert.InRange(box.yMax, 0, 1366);
    }

    [Fact]
    public void A_language_switch_while_a_step_is_shown_rewrites_its_text()
    {
        var a = env.Element("a", 100, 100, position: new Vector2(0, 400));
        env.Step(a, "MENU_SOCIAL");
        a.gameObject.SetActive(true);
        string german = env.Overlay.textField!.text;
        LocaManager.SetLocale("nl");
        env.Ui.Settle(1);
        var text = env.Overlay.textField.text;
        Assert.NotEqual(german, text);
        Assert.Equal(LocaManager.GetString("Tutorial.MENU_SOCIAL"), text);
        Assert.Equal(env.Overlay.textField.preferredHeight + TutorialUI.sizeOffset, env.Overlay.textBorder!.rect.height, 3);
    }

    [Fact]
    public void The_text_box_goes_above_a_cut_out_near_the_bottom()
    {
        var a = env.Element("a", 600, 96, position: new Vector2(0, -580));
        env.Step(a, "QUESTION_CONFIRM", MaskType.Rectangle);
        a.gameObject.SetActive(true);
        env.Ui.Settle(1);
        Assert.True(env.Overlay.textBorder!.worldRect.yMin >= a.worldRect.yMax + TutorialUI.boxGap - 0.01f);
    }

    [Fact]
    public void Played_steps_are_stored_in_order_and_read_back_by_the_next_start()
    {
        TutorialManager.PlayedTutorial("B");
        TutorialManager.PlayedTutorial("A");
        TutorialManager.PlayedTutorial("B");
        Assert.Equal("{\"playedTutorials\":[\"B\",\"A\"]}", Prefs.GetString(TutorialManager.saveKey));

        TutorialManager.ResetForTests();
        env.StartManager();
        Assert.Equal(["B", "A"], env.Manager.data.playedTutorials);
        Assert.True(TutorialManager.HasPlayedTutorials(["A", "B"]));
        Assert.False(TutorialManager.HasPlayedTutorials(["A", "C"]));
        Assert.False(TutorialManager.HasPlayedTutorial("a"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"playedTutorials\":null}")]
    [InlineData("[1,2]")]
    public void An_empty_or_damaged_record_starts_empty(string stored)
    {
        TutorialManager.ResetForTests();
        Prefs.SetString(TutorialManager.saveKey, stored);
        env.StartManager();
        Assert.Empty(env.Manager.data.playedTutorials);
        TutorialManager.PlayedTutorial("A");
        Assert.Equal("{\"playedTutorials\":[\"A\"]}", Prefs.GetString(TutorialManager.saveKey));
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_charge()
    {
        var first = env.Manager;
        TutorialManager.PlayedTutorial("A");
        var second = new GameObject("second").AddComponent<TutorialManager>();
        env.Ui.Settle(1);
        Assert.Same(first, TutorialManager.instance);
        Assert.True(second == null);
        Assert.True(TutorialManager.HasPlayedTutorial("A"));
    }
}
