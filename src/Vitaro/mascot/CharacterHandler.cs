using Vitaro.Engine.Core;


namespace Vitaro.Mascot;

/// <summary>
/// Entry point to the active mascot character. Without a character in the scene there is
/// nobody to show a mood, so the calls are ignored; the character behaviour extends this class.
/// </summary>
public sealed partial class CharacterHandler : Component
{
    public static CharacterHandler? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        OnHandlerAwake();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void SetResult(LumoState result)
    {
        if (instance) instance!.ShowResult(result);
    }

    partial void OnHandlerAwake();
    partial void ShowResult(LumoState result);
}
