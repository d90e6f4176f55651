using System.Collections;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private const float Dt = 0.25f;

    private RoutineHost NewHost(string name = "owner") => new GameObject(name).AddComponent<RoutineHost>();

    /// <summary>Yields <paramref name="wait"/> once and records the frame it resumed on.</summary>
    private static IEnumerator WaitOnce(object? wait, List<int> resumed)
    {
        yield return wait;
        resumed.Add(Time.frameCount);
    }

    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    private sealed class DoneAt(int frame) : IPendingOperation
    {
        public bool isDone => Time.frameCount >= frame;
    }

    public static TheoryData<string, int> YieldKinds => new()
    {
        { "null", 1 },
        { "seconds", 2 },
        { "realtime", 2 },
        { "end-of-frame", 1 },
        { "fixed", 1 },
        { "until", 3 },
        { "while", 3 },
        { "nested", 3 },
        { "routine", 3 },
        { "pending", 2 },
        { "other-value", 1 },
    };

    private object? MakeWait(string kind, RoutineHost owner) => kind switch
    {
        "null" => null,
        "seconds" => new WaitForSeconds(0.5f),
        "realtime" => new WaitForSecondsRealtime(0.5f),
        "end-of-frame" => new WaitForEndOfFrame(),
        "fixed" => new WaitForFixedUpdate(),
        "until" => new WaitUntil(() => Time.frameCount >= 3),
        "while" => new WaitWhile(() => Time.frameCount < 3),
        "nested" => Frames(3),
        "routine" => owner.Run(Frames(3)),
        "pending" => new DoneAt(2),
        "other-value" => 42,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(YieldKinds))]
    public void Each_yield_kind_resumes_on_its_frame(string kind, int expectedFrame)
    {
        var owner = NewHost();
        var resumed = new List<int>();
        owner.Run(WaitOnce(MakeWait(kind, owner), resumed));
        host.Step(6, Dt);
        Assert.Equal([expectedFrame], resumed);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("seconds", false)]
    [InlineData("realtime", true)]
    [InlineData("fixed", false)]
    [InlineData("null", true)]
    public void A_game_time_wait_stands_still_while_timeScale_is_0(string kind, bool resumesWhileStopped)
    {
        var owner = NewHost();
        var resumed = new List<int>();
        Time.timeScale = 0;
        owner.Run(WaitOnce(MakeWait(kind, owner), resumed));
        host.Step(10, Dt);
        Assert.Equal(resumesWhileStopped, resumed.Count == 1);

        Time.timeScale = 1;
        host.Step(3, Dt);
        Assert.Single(resumed);
    }

    [Fact]
    public void WaitForSeconds_counts_game_time_from_the_yield_at_the_current_scale()
    {
        var owner = NewHost();
        var resumed = new List<int>();
        host.Step(2, Dt);
        Time.timeScale = 0.5f;
        owner.Run(WaitOnce(new WaitForSeconds(0.5f), resumed));
        host.Step(3, Dt);
        Assert.Empty(resumed);
        host.Step(1, Dt);
        Assert.Equal([6], resumed);
    }

    private sealed class LogsFrames : Component
    {
        protected override void Update() => Journal.Add($"Update@{Time.frameCount}");
        protected override void LateUpdate() => Journal.Add($"LateUpdate@{Time.frameCount}");
    }

    private static IEnumerator Marks()
    {
        Journal.Add($"start@{Time.frameCount}");
        yield return null;
        Journal.Add($"next@{Time.frameCount}");
        yield return new WaitForEndOfFrame();
        Journal.Add($"end-of-frame@{Time.frameCount}");
        yield return new WaitForEndOfFrame();
        Journal.Add($"end-of-frame@{Time.frameCount}");
    }

    [Fact]
    public void A_routine_runs_at_once_then_after_Update_then_after_the_frame_was_drawn()
    {
        var owner = new GameObject("o");
        owner.AddComponent<LogsFrames>();
        var routines = owner.AddComponent<RoutineHost>();
        host.Step(1, Dt);
        routines.Run(Marks());
        host.Step(2, Dt);
        var log = Journal.Take();
        Assert.Equal(
            ["Update@1", "LateUpdate@1", "start@1",
             "Update@2", "next@2", "LateUpdate@2", "end-of-frame@2",
             "Update@3", "LateUpdate@3", "end-of-frame@3"],
            log);
        // End-of-frame routines run after the render hook of the same frame.
        var calls = host.Backend.Calls;
        Assert.Contains((2, FramePhase.Render), calls);
    }

    private static IEnumerator Outer(List<string> log, Func<IEnumerator> inner)
    {
        log.Add("outer-before");
        yield return inner();
        log.Add($"outer-after@{Time.frameCount}");
    }

    private static IEnumerator Inner(List<string> log, int frames)
    {
        log.Add("inner-start");
        for (int i = 0; i < frames; i++) yield return null;
        log.Add($"inner-end@{Time.frameCount}");
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_its_parent_continues_in_the_step_it_ends()
    {
        var log = new List<string>();
        NewHost().Run(Outer(log, () => Inner(log, 0)));
        Assert.Equal(["outer-before", "inner-start", "inner-end@0", "outer-after@0"], log);

        log.Clear();
        NewHost("b").Run(Outer(log, () => Inner(log, 2)));
        host.Step(3);
        Assert.Equal(["outer-before", "inner-start", "inner-end@2", "outer-after@2"], log);
    }

    [Fact]
    public void Yielding_a_task_resumes_on_the_loop_thread_after_it_completes()
    {
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int loopThread = Environment.CurrentManagedThreadId;
        int resumedThread = -1, resumedFrame = -1;
        IEnumerator Routine()
        {
            yield return tcs.Task;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.frameCount;
        }
        NewHost().Run(Routine());
        host.Step(3);
        Assert.Equal(-1, resumedFrame);

        var worker = new Thread(() => tcs.SetResult(5));
        worker.Start();
        worker.Join();
        host.Step(1);
        Assert.Equal(4, resumedFrame);
        Assert.Equal(loopThread, resumedThread);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_stays_stopped()
    {
        var owner = NewHost();
        int steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        var handle = owner.Run(Count());
        host.Step(2);
        Assert.Equal(3, steps);

        owner.gameObject.SetActive(false);
        Assert.True(handle.isDone);
        owner.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, steps);
        Assert.Equal(0, host.Context.ActiveRoutineCount);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_below_but_disabling_the_component_does_not()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child").AddComponent<RoutineHost>();
        child.transform.SetParent(parent.transform);
        int steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        child.Run(Count());
        child.enabled = false;
        host.Step(2);
        Assert.Equal(3, steps);

        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_and_runs_their_finally_blocks()
    {
        var owner = NewHost();
        var log = new List<string>();
        IEnumerator Guarded()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                log.Add("finally");
            }
        }
        owner.Run(Guarded());
        host.Step();
        GameObject.Destroy(owner.gameObject);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["finally"], log);
        Assert.Equal(0, host.Context.ActiveRoutineCount);
    }

    [Fact]
    public void Destroying_only_the_owning_component_stops_its_routines_but_not_its_neighbours()
    {
        var go = new GameObject("o");
        var owner = go.AddComponent<RoutineHost>();
        var neighbour = go.AddComponent<RoutineHost>();
        var counts = new int[2];
        IEnumerator Count(int i)
        {
            while (true) { counts[i]++; yield return null; }
        }
        owner.Run(Count(0));
        neighbour.Run(Count(1));
        GameObject.DestroyImmediate(owner);
        host.Step(2);
        Assert.Equal([1, 3], counts);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var owner = NewHost("sleeper");
        owner.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Routine()
        {
            ran = true;
            yield break;
        }
        var handle = owner.Run(Routine());
        host.Step(2);
        Assert.False(ran);
        Assert.True(handle.isDone);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("'sleeper'", error.Message);
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_only_the_owners_routines()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        var counts = new int[3];
        IEnumerator Count(int i)
        {
            while (true) { counts[i]++; yield return null; }
        }
        var first = a.Run(Count(0));
        a.Run(Count(1));
        var other = b.Run(Count(2));
        host.Step();

        b.StopCoroutine(first);
        a.StopCoroutine(first);
        host.Step();
        Assert.Equal([2, 3, 3], counts);

        a.StopAllCoroutines();
        host.Step();
        Assert.Equal([2, 3, 4], counts);
        Assert.False(other.isDone);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_a_waiter_on_a_stopped_routine_goes_on()
    {
        var owner = NewHost();
        Coroutine? self = null;
        var log = new List<string>();
        IEnumerator StopsItself()
        {
            yield return null;
            owner.StopCoroutine(self);
            // Code runs on to the next yield; the routine is not resumed after it.
            log.Add("to-next-yield");
            yield return null;
            log.Add("never");
        }
        IEnumerator Waits(Coroutine target)
        {
            yield return target;
            log.Add($"waiter@{Time.frameCount}");
        }
        self = owner.Run(StopsItself());
        NewHost("w").Run(Waits(self));
        host.Step(3);
        Assert.Equal(["to-next-yield", "waiter@1"], log);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_with_its_owner_and_ends_only_that_routine()
    {
        var owner = NewHost("faulty");
        int other = 0;
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        IEnumerator Counts()
        {
            while (true) { other++; yield return null; }
        }
        owner.Run(Throws());
        owner.Run(Counts());
        host.Step(3);
        Assert.Equal(4, other);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("RoutineHost on 'faulty'", error.Message);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_the_fixed_updates_of_the_next_step()
    {
        var go = new GameObject("f");
        var counter = go.AddComponent<FixedCounter>();
        var owner = go.AddComponent<RoutineHost>();
        var seen = new List<int>();
        IEnumerator Routine()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return new WaitForFixedUpdate();
                seen.Add(counter.steps);
            }
        }
        owner.Run(Routine());
        host.Step(1, 0.05f);
        // Two fixed steps fit into 0.05 s: the routine resumes after each.
        Assert.Equal([1, 2], seen);
    }
}
