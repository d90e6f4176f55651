using System.Collections;

namespace Vitaro.Engine.Core.Routines;

/// <summary>Handle of a running routine. Yield it from another routine to wait until it finishes.</summary>
public sealed class Coroutine : YieldInstruction, IPendingOperation
{
    internal enum Wait { None, NextFrame, Seconds, SecondsRealtime, EndOfFrame, FixedStep, Until, While, Task, Pending, Routine }

    internal readonly RoutineScheduler scheduler;
    internal readonly Component? owner;
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;

    internal bool finished;
    internal bool executing;
    internal int slot = -1;

    internal Wait wait;
    internal int yieldFrame;
    internal long fixedStepAtYield;
    internal double resumeAt;
    internal Func<bool>? predicate;
    internal Task? task;
    internal IPendingOperation? pending;
    internal List<Coroutine>? waiters;

    internal Coroutine(RoutineScheduler scheduler, Component? owner, IEnumerator? routine)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        top = routine;
        finished = routine is null;
    }

    /// <summary>True when the routine has run to its end or was stopped.</summary>
    public bool isDone => finished;
}
