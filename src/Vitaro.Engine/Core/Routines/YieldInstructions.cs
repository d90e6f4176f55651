namespace Vitaro.Engine.Core.Routines;

/// <summary>Base of the values a routine can yield to wait for something.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes once <see cref="seconds"/> of game time have passed (stands still while timeScale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Resumes once <see cref="seconds"/> of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Checked once per frame after Update; resumes when the condition is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Checked once per frame after Update; resumes when the condition is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Anything a routine can wait on that finishes by itself (a scene load, a request).</summary>
public interface IPendingOperation
{
    bool isDone { get; }
}
