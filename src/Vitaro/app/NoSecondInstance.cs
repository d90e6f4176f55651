using Vitaro.Engine.Core;


namespace Vitaro.App;

/// <summary>Removes a duplicate of its object at once, before its other components run further.</summary>
public sealed class NoSecondInstance : Component
{
    public static NoSecondInstance? instance { get; private set; }

    protected override void Awake()
    {
        if (instance != null)
        {
            GameObject.DestroyImmediate(gameObject);
            return;
        }
        instance = this;
    }

    /// <summary>Forget the first copy so each test starts like a fresh process.</summary>
    internal static void ResetForTests() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
