using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Tests.Animators;

public sealed class ClipTests : EngineTest
{
    private const float Dt = 0.05f;

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.EaseOut, 0.5f, 7.5f)]
    [InlineData(Ease.EaseIn, 0.5f, 2.5f)]
    [InlineData(Ease.EaseInOut, 0.25f, 1.5625f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.EaseOut, 2f, 10f)]
    public void Curves_ease_between_keys_and_hold_their_ends(Ease ease, float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe<float>(0, 0, ease), new Keyframe<float>(1, 10));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_are_sorted_and_each_segment_uses_the_ease_of_its_first_key()
    {
        var curve = new AnimationCurve(
            new Keyframe<float>(1f, 0f),
            new Keyframe<float>(0f, 0f, Ease.Linear),
            new Keyframe<float>(0.5f, 1f, Ease.EaseOut));
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 4);
        Assert.Equal(0.25f, curve.Evaluate(0.75f), 4); // 1 - easeOut(0.5) = 1 - 0.75
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1f), 4);
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
    }

    [Fact]
    public void A_clip_sets_floats_colours_and_stepped_values_from_its_keys()
    {
        var go = new GameObject("x");
        var target = go.AddComponent<Target>();
        var clip = new AnimationClip("fade", 1f)
            .AddCurve(AnimationCurve.EaseOut(0, 0, 1, 1), (o, v) => o.GetComponent<Target>()!.value = v)
            .AddColorKeys([new(0, Color.black), new(1, Color.white)], (o, c) => o.GetComponent<Target>()!.color = c)
            .AddSteps<string>([new(0, "closed"), new(0.5f, "half"), new(1f, "open")], (o, s) => o.GetComponent<Target>()!.sprite = s);

        clip.Sample(go, 0.5f);
        Assert.Equal(0.75f, target.value, 4);
        Assert.Equal(0.5f, target.color.r, 4);
        Assert.Equal(1f, target.color.a);
        Assert.Equal("half", target.sprite);
        clip.Sample(go, 0.49f);
        Assert.Equal("closed", target.sprite);
    }

    [Fact]
    public void Vector_keys_mix_each_component()
    {
        var go = new GameObject("x");
        System.Numerics.Vector2 position = default;
        System.Numerics.Vector3 scale = default;
        var clip = new AnimationClip("slide", 1f)
            .AddVector2Keys([new(0, new(-400, 10), Ease.EaseOut), new(1, new(0, 20))], (_, v) => position = v)
            .AddVector3Keys([new(0, System.Numerics.Vector3.One), new(0.5f, new(2, 2, 1)), new(1, System.Numerics.Vector3.One)], (_, v) => scale = v);
        clip.Sample(go, 0.5f);
        Assert.Equal(new System.Numerics.Vector2(-100, 17.5f), position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), scale);
        clip.Sample(go, 0.75f);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 1.5f, 1), scale);
    }

    [Fact]
    public void A_failing_track_is_logged_and_the_other_tracks_still_run()
    {
        var go = new GameObject("x");
        var target = go.AddComponent<Target>();
        var clip = new AnimationClip("c", 1f)
            .AddTrack((_, _) => throw new InvalidOperationException("bad track"))
            .AddTrack((o, t) => o.GetComponent<Target>()!.value = t);
        clip.Sample(go, 0.3f);
        Assert.Equal(0.3f, target.value, 4);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void Clip_arguments_are_checked()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", -1f));
        Assert.Throws<ArgumentException>(() => new AnimationClip("c", 0f, loop: true));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 1f).AddEvent(1.5f, "late"));
    }

    [Fact]
    public void Events_fire_once_per_loop_in_an_animator_state()
    {
        var hits = new List<float>();
        var clip = Fixtures.Ramp("idle", 1f, loop: true)
            .AddEvent(0f, _ => hits.Add(Time.time))
            .AddEvent(0.5f, "half");
        var c = new AnimatorController();
        c.layers[0].AddState("idle", clip);
        var (_, animator, target) = Fixtures.Animated(c);

        host.Step(50, Dt); // 2.5 loops: the start event at 0, 1 and 2; the half event at 0.5, 1.5, 2.5
        Assert.Equal(3, hits.Count);
        Assert.Equal(["half", "half", "half"], target.messages);
        host.Step(1, Dt);
        Assert.Equal(3, target.messages.Count);
    }

    [Fact]
    public void A_long_frame_fires_an_event_for_each_loop_it_covers_and_a_once_clip_fires_once()
    {
        var looped = new List<string>();
        var once = new List<string>();
        var go = new GameObject("x");
        go.AddComponent<Target>();
        var loop = new AnimationClip("l", 0.1f, loop: true).AddEvent(0.5f, _ => looped.Add("l"));
        var single = new AnimationClip("s", 0.1f).AddEvent(1f, _ => once.Add("s"));

        loop.FireEvents(go, 0.2, 3.4, includeFrom: false); // passes 0.5, 1.5, 2.5
        single.FireEvents(go, 0, 1, includeFrom: true);
        single.FireEvents(go, 1, 5, includeFrom: false);
        Assert.Equal(3, looped.Count);
        Assert.Single(once);
    }

    [Fact]
    public void Animation_plays_a_named_clip_to_its_end_and_stops()
    {
        var go = new GameObject("window");
        var target = go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        var open = Fixtures.Ramp("openAnim", 0.5f, loop: false).AddEvent(1f, "opened");
        anim.AddClip(open, "openAnim");
        anim.AddClip(Fixtures.Ramp("closeAnim", 0.25f, loop: false), "closeAnim");

        Assert.Equal(0.5f, anim["openAnim"]!.length);
        Assert.Equal(2, anim.GetClipCount());
        target.value = 0.9f;
        Assert.True(anim.Play("openAnim"));
        Assert.Equal(0f, target.value); // the start pose is applied at once
        Assert.True(anim.isPlaying && anim.IsPlaying("openAnim"));

        host.Step(5, Dt);
        Assert.Equal(0.5f, target.value, 4);
        Assert.Equal(0.5f, anim["openAnim"]!.normalizedTime, 4);
        host.Step(5, Dt);
        Assert.Equal(1f, target.value);
        Assert.False(anim.isPlaying);
        Assert.Equal(["opened"], target.messages);
    }

    [Fact]
    public void Playing_again_restarts_and_playing_another_clip_replaces_the_first()
    {
        var go = new GameObject("window");
        var target = go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        anim.AddClip(Fixtures.Ramp("a", 1f, false));
        anim.AddClip(Fixtures.Ramp("b", 1f, false));

        anim.Play("a");
        host.Step(10, Dt);
        anim.Play("a");
        Assert.Equal(0f, anim["a"]!.time);
        host.Step(2, Dt);
        Assert.Equal(0.1f, target.value, 4);

        anim.Play("b");
        Assert.False(anim.IsPlaying("a"));
        Assert.True(anim.IsPlaying("b"));
        anim.Stop();
        host.Step(2, Dt);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, target.value);
    }

    [Fact]
    public void An_end_event_that_plays_the_clip_again_keeps_it_playing()
    {
        var go = new GameObject("badge");
        go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        int ends = 0;
        anim.AddClip(Fixtures.Ramp("pulse", 0.25f, false).AddEvent(1f, _ => { ends++; anim.Play("pulse"); }));
        anim.Play("pulse");
        host.Step(12, Dt);
        Assert.Equal(2, ends);
        Assert.True(anim.IsPlaying("pulse"));
    }

    [Fact]
    public void Playing_an_unknown_clip_does_nothing_and_logs()
    {
        var go = new GameObject("window");
        var target = go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        anim.AddClip(Fixtures.Ramp("a", 1f, false));
        anim.Play("a");
        host.Step(4, Dt);

        Assert.False(anim.Play("missing"));
        Assert.True(anim.IsPlaying("a"));
        Assert.Equal(0.2f, target.value, 4);
        Assert.Null(anim["missing"]);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'missing'"));
    }

    [Fact]
    public void Animation_follows_the_game_clock_unless_unscaled_and_stops_when_its_object_is_hidden()
    {
        var go = new GameObject("popup");
        var target = go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        anim.clip = Fixtures.Ramp("pulse", 1f, loop: true);
        anim.Play();
        Time.timeScale = 0;
        host.Step(4, Dt);
        Assert.Equal(0f, target.value);

        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Step(4, Dt);
        Assert.Equal(0.2f, target.value, 4);

        go.SetActive(false);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void PlayAutomatically_starts_the_default_clip_when_the_object_is_shown()
    {
        var go = new GameObject("badge");
        go.SetActive(false);
        var target = go.AddComponent<Target>();
        var anim = go.AddComponent<Animation>();
        anim.clip = Fixtures.Ramp("pulse", 1f, loop: true);
        anim.playAutomatically = true;
        go.SetActive(true);
        host.Step(2, Dt);
        Assert.True(anim.IsPlaying("pulse"));
        Assert.Equal(0.1f, target.value, 4);
    }
}
