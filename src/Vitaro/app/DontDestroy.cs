using Vitaro.Engine.Core;


namespace Vitaro.App;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}
