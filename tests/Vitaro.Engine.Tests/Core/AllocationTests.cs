using System.Collections;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

public sealed class AllocationTests : EngineTest
{
    private sealed class Busy : Component
    {
        public int n;
        protected override void Update() => n++;
        protected override void LateUpdate() => n--;
        protected override void FixedUpdate() => n++;
        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return null;
            }
        }
    }

    private sealed class NullHook : IFrameHook
    {
        public void RunFrameHook(FramePhase phase) { }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        host.Boot("busy", () =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Busy>();
                go.AddComponent<Busy>().enabled = i % 2 == 0;
            }
        });
        host.Loop.AddHook(FramePhase.Layout, new NullHook());
        host.Step(100);
        var loop = host.Loop;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) loop.RunFrame(1f / 30f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
