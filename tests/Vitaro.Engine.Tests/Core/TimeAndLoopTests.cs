using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Tests.Core;

public sealed class TimeAndLoopTests : EngineTest
{
    [Theory]
    [InlineData(1f, 10, 0.05f, 25)]
    [InlineData(0.5f, 10, 0.05f, 12)]
    [InlineData(0f, 10, 0.05f, 0)]
    [InlineData(1f, 3, 0.01f, 1)]
    public void Clocks_follow_the_stepped_frames_and_the_time_scale(float scale, int frames, float dt, int fixedSteps)
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        Time.timeScale = scale;
        host.Step(frames, dt);

        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(dt * scale, Time.deltaTime, 6);
        Assert.Equal(dt, Time.unscaledDeltaTime, 6);
        Assert.Equal(frames * dt * scale, Time.time, 4);
        Assert.Equal(frames * dt, Time.unscaledTime, 4);
        Assert.Equal(frames * dt, Time.realtimeSinceStartup, 4);
        Assert.Equal(fixedSteps, counter.steps);
        Assert.All(counter.deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        Time.timeScale = 0.5f;
        Time.timeScale = -1;
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void A_long_hitch_runs_a_bounded_number_of_fixed_steps()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        host.Step(1, 10f);
        Assert.InRange(counter.steps, 1, (int)Math.Ceiling(Time.maximumDeltaTime / Time.fixedDeltaTime) + 1);
        int before = counter.steps;
        host.Step(1, 0.02f);
        Assert.Equal(before + 1, counter.steps);
    }

    private sealed class PhaseLogger : Component
    {
        protected override void Start() => Journal.Add("Start");
        protected override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected override void Update()
        {
            Journal.Add("Update");
            if (Time.frameCount == 2)
            {
                StartCoroutine(Routine());
                Destroy(gameObject);
            }
        }
        protected override void LateUpdate() => Journal.Add("LateUpdate");
        protected override void OnDestroy() => Journal.Add("OnDestroy");

        private System.Collections.IEnumerator Routine()
        {
            yield return new WaitForEndOfFrame();
            Journal.Add("EndOfFrame");
        }
    }

    private sealed class HookLogger : IFrameHook
    {
        public void RunFrameHook(FramePhase phase) => Journal.Add(phase.ToString());
    }

    private sealed class NextFrameRoutine : Component
    {
        protected override void Start() => StartCoroutine(Routine());
        private System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Journal.Add("Routines");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var hooks = new HookLogger();
        foreach (var phase in new[] { FramePhase.Input, FramePhase.Animation, FramePhase.Layout, FramePhase.Render })
            host.Loop.AddHook(phase, hooks);
        var go = new GameObject("p");
        go.AddComponent<PhaseLogger>();
        go.AddComponent<NextFrameRoutine>();
        host.Step(1, 0.02f);
        Journal.Take();
        host.Loop.Post(() => Journal.Add("Posted"));

        host.Step(1, 0.02f);
        Assert.Equal(
            ["Posted", "Input", "FixedUpdate", "Update", "Routines", "Animation", "LateUpdate", "Layout", "Render", "EndOfFrame", "OnDestroy"],
            Journal.Take());

        host.Loop.RemoveHook(FramePhase.Render, hooks);
        host.Step(1, 0.02f);
        Assert.Equal(["Input", "Animation", "Layout"], Journal.Take());
    }

    [Fact]
    public void Hooks_exist_only_for_the_hook_phases()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Loop.AddHook(FramePhase.Update, new HookLogger()));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        host.Loop.AddHook(FramePhase.Layout, new ThrowingHook());
        new GameObject("p").AddComponent<Probe>();
        Journal.Take();
        host.Step();
        Assert.Equal(["p.Probe:Start", "p.Probe:Update", "p.Probe:LateUpdate"], Journal.Take());
        Assert.Contains("ThrowingHook", Assert.Single(host.Log.Errors).Message);
        Assert.Equal(1, host.Backend.RenderedFrames);
    }

    private sealed class ThrowingHook : IFrameHook
    {
        public void RunFrameHook(FramePhase phase) => throw new InvalidOperationException("layout failed");
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_loop_at_the_next_frame()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        int ranOn = -1, ranAt = -1;
        var worker = new Thread(() => host.Loop.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAt = Time.frameCount;
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranAt);
        host.Step();
        Assert.Equal(1, ranAt);
        Assert.Equal(loopThread, ranOn);
    }

    [Fact]
    public void Await_continuations_posted_to_the_loop_context_run_inside_a_frame()
    {
        var tcs = new TaskCompletionSource();
        int resumedAt = -1;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Loop.SynchronizationContext);
        try
        {
            async Task Continue()
            {
                await tcs.Task;
                resumedAt = Time.frameCount;
            }
            _ = Continue();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        host.Step(2);
        tcs.SetResult();
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void Target_frame_rate_is_kept_for_the_backend()
    {
        Assert.Equal(-1, Application.targetFrameRate);
        Application.targetFrameRate = 30;
        Assert.Equal(30, Application.targetFrameRate);
    }
}
