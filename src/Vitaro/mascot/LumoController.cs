using Vitaro.Engine.Animators;


namespace Vitaro.Mascot;

/// <summary>
/// Builds a character's animation controller. A router state sends the mascot to the states of
/// the display mode in "state"; each state leaves for the router as soon as the mode changes.
/// Standard mode alternates simple idles with special ones by "random2"; the result mode plays
/// the mood in "result" in the variant in "random2"; taps, the selection and new clothing have
/// their own states reached by the triggers.
/// </summary>
public static class LumoController
{
    public const string router = "router";

    public static AnimationClip[] SimpleIdles() => [LumoClips.IdleBreathe(), LumoClips.IdleLookAround()];

    public static AnimationClip[] SpecialIdles() =>
    [
        LumoClips.IdleWave(), LumoClips.IdleStretch(), LumoClips.IdleYawn(), LumoClips.IdleHop(), LumoClips.IdleSpin(),
        LumoClips.IdleDance(), LumoClips.IdleFootTap(), LumoClips.IdleDoze(), LumoClips.IdleThink(), LumoClips.IdleClap(),
        LumoClips.IdleWink(),
    ];

    /// <summary>Mood clips by the "result" value: 0 grumpy, 1 ok, 2 happy, 3 ecstatic.</summary>
    public static AnimationClip[][] Moods() =>
    [
        [LumoClips.GrumpySulk(), LumoClips.GrumpyStomp(), LumoClips.GrumpySigh()],
        [LumoClips.OkNod(), LumoClips.OkShrug(), LumoClips.OkThumb()],
        [LumoClips.HappySmileWave(), LumoClips.HappyBounce(), LumoClips.HappyClap()],
        [LumoClips.EcstaticCheer(), LumoClips.EcstaticSpinJump(), LumoClips.EcstaticDance()],
    ];

    public static AnimationClip[] HeadIdles() => [LumoClips.HeadBlink(), LumoClips.HeadLook(), LumoClips.HeadSmile()];

    public static string IdleName(int i) => "idle_standard_" + i;
    public static string MoodName(int result, int variant) => "result_" + result + "_" + variant;
    public static string HeadName(int i) => "idle_head_" + i;
    public const string tapName = "idle_clicked_0";

    public static AnimatorController Build(string name)
    {
        var c = new AnimatorController(name);
        c.AddParameter(Lumo.stateParam, AnimatorControllerParameterType.Int).defaultInt = 3;
        c.AddParameter(Lumo.resultParam, AnimatorControllerParameterType.Int);
        c.AddParameter(Lumo.randomParam, AnimatorControllerParameterType.Float);
        c.AddParameter(Lumo.clickedTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(Lumo.grumpyTrigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(Lumo.newOutfitTrigger, AnimatorControllerParameterType.Trigger);
        var layer = c.layers[0];

        var off = layer.AddState("off", LumoClips.Off());
        var route = layer.AddState(router);
        Leave(off, route, 3);

        // Standard: simple idles (0, 1) pick a special idle; special idles (2..12) pick a simple one.
        var idles = new AnimatorState[Lumo.numIdleStandard];
        var simple = SimpleIdles();
        var special = SpecialIdles();
        for (int i = 0; i < Lumo.numIdleStandard; i++)
        {
            idles[i] = layer.AddState(IdleName(i), i < Lumo.numSimpleIdleStandard ? simple[i] : special[i - Lumo.numSimpleIdleStandard]);
            idles[i].AddStateMachineBehaviour<LumoRandomizer>().specialIdle = i < Lumo.numSimpleIdleStandard;
            Leave(idles[i], route, 0);
        }
        var tap = layer.AddState(tapName, LumoClips.TapGiggle());
        var tapRandom = tap.AddStateMachineBehaviour<LumoRandomizer>();
        tapRandom.clickedAni = true;
        Leave(tap, route, 0);
        for (int i = 0; i < Lumo.numIdleStandard; i++)
        {
            if (i < Lumo.numSimpleIdleStandard)
            {
                idles[i].AddTransition(tap).If(Lumo.clickedTrigger);
                for (int j = Lumo.numSimpleIdleStandard; j < Lumo.numIdleStandard; j++)
                    idles[i].AddTransition(idles[j]).ExitAt(2f).Equal(Lumo.randomParam, j);
                idles[i].AddTransition(idles[1 - i]).ExitAt(2f);
            }
            else
            {
                idles[i].AddTransition(tap).ExitAt(1f).If(Lumo.clickedTrigger);
                idles[i].AddTransition(idles[1]).ExitAt(1f).Equal(Lumo.randomParam, 1);
                idles[i].AddTransition(idles[0]).ExitAt(1f);
            }
        }
        tap.AddTransition(idles[1]).ExitAt(1f).Equal(Lumo.randomParam, 1);
        tap.AddTransition(idles[0]).ExitAt(1f);
        route.AddTransition(idles[0]).Equal(Lumo.stateParam, 0);

        // Result: a hub picks the mood and its variant; each mood state returns to it after a loop.
        var moods = Moods();
        var hub = layer.AddState("result_hub");
        Leave(hub, route, 1);
        route.AddTransition(hub).Equal(Lumo.stateParam, 1);
        for (int r = 0; r < moods.Length; r++)
        {
            var variants = new AnimatorState[moods[r].Length];
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v] = layer.AddState(MoodName(r, v), moods[r][v]);
                variants[v].AddStateMachineBehaviour<LumoRandomizer>();
                Leave(variants[v], route, 1);
                variants[v].AddTransition(hub).ExitAt(1f);
                hub.AddTransition(variants[v]).Equal(Lumo.resultParam, r).Equal(Lumo.randomParam, v);
            }
        }
        for (int r = 0; r < moods.Length; r++)
            hub.AddTransition(layer.FindState(MoodName(r, 0))!).Equal(Lumo.resultParam, r);

        // Head view: three idles chosen by "random2".
        var headHub = layer.AddState("head_hub");
        Leave(headHub, route, 2);
        route.AddTransition(headHub).Equal(Lumo.stateParam, 2);
        var heads = HeadIdles();
        for (int i = 0; i < Lumo.numIdleHead; i++)
        {
            var h = layer.AddState(HeadName(i), heads[i]);
            h.AddStateMachineBehaviour<LumoRandomizer>();
            Leave(h, route, 2);
            h.AddTransition(headHub).ExitAt(1f);
            headHub.AddTransition(h).Equal(Lumo.randomParam, i);
        }
        headHub.AddTransition(layer.FindState(HeadName(0))!);

        var wardrobe = layer.AddState("wardrobe", LumoClips.WardrobeIdle());
        Leave(wardrobe, route, 4);
        route.AddTransition(wardrobe).Equal(Lumo.stateParam, 4);

        // Selection: the marked character cheers ("clicked"), the other one sulks ("grumpy").
        var selection = layer.AddState("selection", LumoClips.SelectionIdle());
        var chosen = layer.AddState(Lumo.clickedTrigger, LumoClips.Chosen());
        var sulk = layer.AddState(Lumo.grumpyTrigger, LumoClips.Sulk());
        foreach (var s in new[] { selection, chosen, sulk })
            Leave(s, route, 5);
        route.AddTransition(selection).Equal(Lumo.stateParam, 5);
        selection.AddTransition(chosen).If(Lumo.clickedTrigger);
        selection.AddTransition(sulk).If(Lumo.grumpyTrigger);
        chosen.AddTransition(sulk).If(Lumo.grumpyTrigger);
        sulk.AddTransition(chosen).If(Lumo.clickedTrigger);
        chosen.AddTransition(selection).ExitAt(1f);

        var outfit = layer.AddState(Lumo.newOutfitTrigger, LumoClips.NewOutfit());
        layer.AddAnyStateTransition(outfit).If(Lumo.newOutfitTrigger);
        outfit.AddTransition(route).ExitAt(1f);

        route.AddTransition(off).Equal(Lumo.stateParam, 3);
        return c;
    }

    static void Leave(AnimatorState state, AnimatorState route, int mode) =>
        state.AddTransition(route).NotEqual(Lumo.stateParam, mode);
}
