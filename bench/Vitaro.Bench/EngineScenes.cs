using System.Collections;
using Vitaro.Engine.Core;

namespace Vitaro.Bench;

/// <summary>Trivial per-frame work, so the figure is the engine's own overhead.</summary>
public sealed class Ticker : Component
{
    public int ticks;
    protected override void Update() => ticks++;
}

/// <summary>A component that also runs a routine resuming every frame.</summary>
public sealed class Looper : Component
{
    public int steps;

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            steps++;
            yield return null;
        }
    }
}

/// <summary>Builds the measured object trees.</summary>
public static class EngineScenes
{
    /// <summary><paramref name="objects"/> objects under 10 parents, each with <paramref name="perObject"/> updating components.</summary>
    public static void Components(int objects, int perObject)
    {
        var parents = new GameObject[10];
        for (int i = 0; i < parents.Length; i++) parents[i] = new GameObject("group" + i);
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("item" + i);
            go.transform.SetParent(parents[i % parents.Length].transform);
            for (int k = 0; k < perObject; k++) go.AddComponent<Ticker>();
        }
    }

    public static void Routines(int count)
    {
        for (int i = 0; i < count; i++) new GameObject("looper" + i).AddComponent<Looper>();
    }
}
