using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.Core;

public sealed class EventTests : EngineTest
{
    [Fact]
    public void A_listener_removing_itself_during_a_raise_does_not_disturb_the_others()
    {
        var ev = new EngineEvent<int>();
        var log = new List<string>();
        Action<int>? self = null;
        self = v =>
        {
            log.Add($"self{v}");
            ev.RemoveListener(self!);
        };
        ev.AddListener(v => log.Add($"a{v}"));
        ev.AddListener(self);
        ev.AddListener(v => log.Add($"b{v}"));

        ev.Invoke(1);
        ev.Invoke(2);
        Assert.Equal(["a1", "self1", "b1", "a2", "b2"], log);
        Assert.Equal(2, ev.listenerCount);
    }

    [Fact]
    public void Raising_without_listeners_does_nothing_and_a_throwing_listener_is_logged()
    {
        var ev = new EngineEvent();
        ev.Invoke();
        int calls = 0;
        ev.AddListener(() => throw new InvalidOperationException("listener failed"));
        ev.AddListener(() => calls++);
        ev.Invoke();
        Assert.Equal(1, calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(host.Log.Errors).Exception);

        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Removing_one_of_two_registrations_keeps_the_other()
    {
        var ev = new EngineEvent<string, int>();
        int calls = 0;
        Action<string, int> handler = (_, n) => calls += n;
        ev.AddListener(handler);
        ev.AddListener(handler);
        ev.RemoveListener(handler);
        ev.Invoke("x", 1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Scene_load_completion_is_announced_once()
    {
        host.RegisterScene("s", () => { });
        var names = new List<string>();
        SceneManager.sceneLoaded += names.Add;
        var op = SceneManager.LoadSceneAsync("s");
        int completed = 0;
        op.completed += _ => completed++;
        host.Step(3);
        op.completed += _ => completed++;
        Assert.Equal(["s"], names);
        Assert.Equal(2, completed);
    }
}
