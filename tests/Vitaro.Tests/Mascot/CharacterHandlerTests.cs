using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Engine.Headless;
using Vitaro.Tests.Net;
using Vitaro.Engine.Data;
using Vitaro.Engine.Rendering;

namespace Vitaro.Tests.Mascot;

[Collection("app-state")]
public class CharacterHandlerTests
{
    [Theory]
    [InlineData(LumoMode.off, 3, false, false)]
    [InlineData(LumoMode.standard, 0, true, false)]
    [InlineData(LumoMode.result, 1, true, false)]
    [InlineData(LumoMode.head, 2, false, true)]
    [InlineData(LumoMode.wardrobe, 4, false, false)]
    [InlineData(LumoMode.selectionScreen, 5, false, false)]
    public void A_mode_sets_the_state_and_exactly_its_cameras(LumoMode mode, int state, bool body, bool head)
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumoa);
        CharacterHandler.SetMode(LumoMode.head);
        CharacterHandler.SetMode(mode);
        Assert.Equal(state, env.Anim(1).GetInteger(Lumo.stateParam));
        Assert.Equal(mode, env.Model(1).mode);
        Assert.False(env.Handler.camStd[0]!.enabled);
        Assert.Equal(body, env.Handler.camStd[1]!.enabled);
        Assert.Equal(head, env.Handler.camHead!.enabled);

        // Only the cameras that are on draw a pass; head and body share the active texture.
        env.Ui.Host.Step(2);
        var passes = env.Passes();
        Assert.Equal(body || head ? 1 : 0, passes.Count);
        if (passes.Count == 1)
            Assert.Same(env.Handler.chars[1].targetTexture, passes[0]);
    }

    [Fact]
    public void Before_any_choice_nothing_is_active_and_calls_are_ignored()
    {
        using var env = new MascotEnv();
        Assert.Equal(CharType.None, CharacterHandler.GetActiveChar());
        CharacterHandler.SetMode(LumoMode.standard);
        CharacterHandler.OnClicked();
        CharacterHandler.SetResult(LumoState.happy);
        Assert.All(env.Handler.camStd, c => Assert.False(c!.enabled));
        Assert.Equal(0, env.Model(0).wasClicked);
        Assert.Equal(3, env.Anim(0).GetInteger(Lumo.stateParam));
        Assert.False(env.Model(0).gameObject.activeSelf);
        Assert.False(env.Model(1).gameObject.activeSelf);
    }

    [Fact]
    public void Switching_shows_only_that_model_and_hands_its_texture_to_every_display()
    {
        using var env = new MascotEnv();
        Assert.Equal(3, env.Displays.Length);
        CharacterHandler.SwitchCharacter(CharType.Lumoa);
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.False(env.Model(0).gameObject.activeSelf);
        Assert.True(env.Model(1).gameObject.activeSelf);
        Assert.All(env.Displays, d => Assert.Same(env.Handler.chars[1].targetTexture, d.image!.texture));
        CharacterHandler.SwitchCharacter(CharType.None);
        Assert.Equal(CharType.None, CharacterHandler.GetActiveChar());
        Assert.False(env.Model(1).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(LumoState.grumpy, 0)]
    [InlineData(LumoState.ok, 1)]
    [InlineData(LumoState.happy, 2)]
    [InlineData(LumoState.ecstatic, 3)]
    public void A_mood_sets_result_and_one_of_three_variants(LumoState mood, int result)
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            CharacterHandler.SetResult(mood);
            Assert.Equal(result, env.Anim(0).GetInteger(Lumo.resultParam));
            seen.Add(env.Anim(0).GetFloat(Lumo.randomParam));
        }
        Assert.Equal(new HashSet<float> { 0, 1, 2 }, seen);
    }

    [Theory]
    [InlineData(LumoMode.standard, true, 2, 12)]
    [InlineData(LumoMode.standard, false, 0, 1)]
    [InlineData(LumoMode.result, true, 0, 2)]
    [InlineData(LumoMode.head, false, 0, 2)]
    public void Random_idles_stay_in_their_range(LumoMode mode, bool special, int min, int max)
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        CharacterHandler.SetMode(mode);
        var seen = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            CharacterHandler.SetRandom(false, special);
            seen.Add((int)env.Anim(0).GetFloat(Lumo.randomParam));
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1).ToHashSet(), seen);
        if (mode == LumoMode.standard)
            Assert.InRange(env.Model(0).lastIdle, min, max);
    }

    [Fact]
    public void In_off_mode_a_random_choice_only_keeps_the_mascot_off()
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        CharacterHandler.SetMode(LumoMode.off);
        env.Anim(0).SetFloat(Lumo.randomParam, 7);
        CharacterHandler.SetRandom(false, true);
        Assert.Equal(7, env.Anim(0).GetFloat(Lumo.randomParam));
        Assert.Equal(3, env.Anim(0).GetInteger(Lumo.stateParam));
    }

    [Fact]
    public void Taps_during_an_idle_are_answered_before_the_next_idle()
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        CharacterHandler.SetMode(LumoMode.standard);
        var anim = env.Anim(0);
        CharacterHandler.OnClicked();
        CharacterHandler.OnClicked();
        Assert.Equal(2, env.Model(0).wasClicked);
        Assert.True(anim.IsTriggerSet(Lumo.clickedTrigger));

        // The next idle choice comes before the tap animation ran: "clicked" again, no new idle.
        anim.ResetTrigger(Lumo.clickedTrigger);
        anim.SetFloat(Lumo.randomParam, 5);
        CharacterHandler.SetRandom(false, true);
        Assert.True(anim.IsTriggerSet(Lumo.clickedTrigger));
        Assert.Equal(5, anim.GetFloat(Lumo.randomParam));

        // The real controller plays the tap reaction, whose entry answers all taps.
        Assert.True(env.Ui.Host.StepUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName(LumoController.tapName), 300));
        Assert.Equal(0, env.Model(0).wasClicked);
        Assert.InRange(anim.GetFloat(Lumo.randomParam), 0, 1);
    }

    [Fact]
    public void Standard_idles_alternate_simple_and_special_variants()
    {
        using var env = new MascotEnv();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        CharacterHandler.SetMode(LumoMode.standard);
        var anim = env.Anim(0);
        var visited = new HashSet<string>();
        for (int i = 0; i < 30 * 120; i++)
        {
            env.Ui.Host.Step();
            for (int k = 0; k < Lumo.numIdleStandard; k++)
                if (anim.GetCurrentAnimatorStateInfo(0).IsName(LumoController.IdleName(k)))
                    visited.Add(LumoController.IdleName(k));
        }
        Assert.Contains(LumoController.IdleName(0), visited);
        Assert.True(visited.Count(v => v != LumoController.IdleName(0) && v != LumoController.IdleName(1)) >= 5,
            string.Join(", ", visited));
    }

    [Fact]
    public void Next_character_wraps_and_sends_the_choice()
    {
        using var env = new MascotEnv(withServer: true);
        env.Ui.Net!.SignIn();
        env.Ui.Net.Server.respond = _ => Reply.Json(Vitaro.Account.UserData.Record);
        CharacterHandler.NextCharacter();
        Assert.Equal(CharType.Lumo, CharacterHandler.GetActiveChar());
        env.Ui.Net.Until(() => env.Ui.Net.Server.Count == 1, "first update");
        CharacterHandler.SetMode(LumoMode.standard);
        CharacterHandler.NextCharacter();
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.False(env.Model(0).gameObject.activeSelf);
        // The new character takes over the mode, and with it the body camera.
        Assert.Equal(LumoMode.standard, env.Model(1).mode);
        Assert.False(env.Handler.camStd[0]!.enabled);
        Assert.True(env.Handler.camStd[1]!.enabled);
        Assert.All(env.Displays, d => Assert.Same(env.Handler.chars[1].targetTexture, d.image!.texture));
        env.Ui.Net.Until(() => env.Ui.Net.Server.Count == 2, "second update");
        Assert.Contains("\"selectedCharacter\":2", env.Ui.Net.Server.Requests[1].BodyJson);
        CharacterHandler.NextCharacter();
        Assert.Equal(CharType.Lumo, CharacterHandler.GetActiveChar());
        Assert.Equal(0, Vitaro.Account.UserData.selectedCharacter);
    }

    [Fact]
    public void A_design_without_object_name_shows_the_default_part()
    {
        using var env = new MascotEnv();
        var parts = env.Model(0).bodyparts[Wardrobe.ClothingType.Headwear];
        var cap = parts.Single(p => p.gameObject.name == "cap");
        var bare = parts.Single(p => p.isDefault);
        var red = new List<Material> { new("red", Color.red) };

        CharacterHandler.ApplyDesign(CharType.Lumo, Wardrobe.ClothingType.Headwear, "cap", red);
        Assert.True(cap.gameObject.activeSelf);
        Assert.False(bare.gameObject.activeSelf);
        Assert.Equal(Color.red, cap.GetRenderer()!.shapes[0].color);

        CharacterHandler.ApplyDesign(CharType.Lumo, Wardrobe.ClothingType.Headwear, "", red);
        Assert.True(bare.gameObject.activeSelf);
        Assert.False(cap.gameObject.activeSelf);

        CharacterHandler.ApplyDesign(CharType.Lumo, Wardrobe.ClothingType.Headwear, "cap", new List<Material>());
        Assert.All(parts, p => Assert.False(p.gameObject.activeSelf));
        // The other character is not touched.
        Assert.Contains(env.Model(1).bodyparts[Wardrobe.ClothingType.Headwear], p => p.isDefault && p.gameObject.activeSelf);
    }

    [Fact]
    public void Expressions_come_from_the_character_of_the_id_and_are_none_outside_the_array()
    {
        using var env = new MascotEnv();
        Assert.Same(env.Handler.chars[1].expressions[3], CharacterHandler.GetCharExpression(2, 3));
        Assert.Same(env.Handler.chars[0].expressions[0], CharacterHandler.GetCharExpression(1, 0));
        Assert.Same(env.Handler.chars[0].expressions[2], CharacterHandler.GetCharExpression(0, 2));
        Assert.Null(CharacterHandler.GetCharExpression(1, 4));
        Assert.Null(CharacterHandler.GetCharExpression(2, -1));
    }

    [Fact]
    public void The_controller_holds_the_variant_counts()
    {
        using var env = new MascotEnv();
        var states = env.Anim(0).runtimeAnimatorController!.layers[0].states.Select(s => s.name).ToHashSet();
        Assert.Equal(Lumo.numIdleStandard, states.Count(s => s.StartsWith("idle_standard_")));
        Assert.Equal(Lumo.numIdleHead, states.Count(s => s.StartsWith("idle_head_")));
        Assert.Equal(Lumo.numIdleClicked, states.Count(s => s.StartsWith("idle_clicked_")));
        for (int r = 0; r < 4; r++)
            Assert.Equal(3, states.Count(s => s.StartsWith("result_" + r + "_")));
        Assert.Contains("grumpy", states);
        Assert.Contains("clicked", states);
        Assert.Contains("newOutfit", states);
        var clips = env.Anim(0).runtimeAnimatorController!.layers[0].states.Where(s => s.motion != null).Select(s => s.motion!.name).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
    }
}
