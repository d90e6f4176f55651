using System.Collections.Concurrent;

namespace Vitaro.Server.Storage;

/// <summary>
/// Each user's upload state (record version, results, progress) as this instance's last upload of
/// that user stored it. An upload of a user known here needs no read before its writes: they start
/// by locking the user's row and failing unless the record version is still the known one
/// (<see cref="ResultRepository.ExpectVersionSql"/>), so whoever else wrote the record since, a
/// stale state is never written on. A stale state costs its group a failed batch (the group is
/// tried again on fresh reads); a user found stale is not kept for a while, as when a load balancer
/// sends a user's uploads to several instances in turn.
/// </summary>
internal sealed class KnownUploadStates
{
    /// <summary>About 3 KB a user of 80 results: bounded to a few tens of MB, emptied when full.</summary>
    public const int MaxEntries = 10_000;

    private static readonly long StaleHoldMs = (long)TimeSpan.FromMinutes(10).TotalMilliseconds;

    private readonly ConcurrentDictionary<int, ResultRepository.UploadState> _states = new();
    private readonly ConcurrentDictionary<int, long> _staleUntil = new();

    internal ResultRepository.UploadState? Peek(int userId) => _states.TryGetValue(userId, out var state) ? state : null;

    /// <summary>The user's known state, taken out: the upload that takes it stores the next one.</summary>
    public ResultRepository.UploadState? Take(int userId) => _states.TryRemove(userId, out var state) ? state : null;

    /// <summary>Keeps the state an upload of the user has just committed.</summary>
    public void Keep(int userId, ResultRepository.UploadState state)
    {
        if (_staleUntil.TryGetValue(userId, out long until))
        {
            if (Environment.TickCount64 < until) return;
            _staleUntil.TryRemove(userId, out _);
        }
        if (_states.Count >= MaxEntries) _states.Clear();
        _states[userId] = state;
    }

    /// <summary>The user's record was written elsewhere since the known state: keep none for a while.</summary>
    public void Stale(int userId)
    {
        _states.TryRemove(userId, out _);
        if (_staleUntil.Count >= MaxEntries) _staleUntil.Clear();
        _staleUntil[userId] = Environment.TickCount64 + StaleHoldMs;
    }
}
