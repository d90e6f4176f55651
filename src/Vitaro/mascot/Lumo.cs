using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;


namespace Vitaro.Mascot;

/// <summary>
/// One character model: drives its animation controller from the display mode, the mood, the
/// random variant choice and the tap reaction, and puts on clothing.
/// </summary>
public sealed class Lumo : Component
{
    public const int numIdleHead = 3;
    public const int numSimpleIdleStandard = 2;
    public const int numIdleStandard = 13;
    public const int numResultGrumpy = 3;
    public const int numResultOk = 3;
    public const int numResultHappy = 3;
    public const int numResultEcstatic = 3;
    public const int numIdleClicked = 1;

    public const string stateParam = "state";
    public const string resultParam = "result";
    public const string randomParam = "random2";
    public const string clickedTrigger = "clicked";
    public const string grumpyTrigger = "grumpy";
    public const string newOutfitTrigger = "newOutfit";

    public Animator? animator;
    public LumoMode mode;
    public int wasClicked;
    public int lastIdle;
    public Dictionary<Wardrobe.ClothingType, List<DesignableBodyPart>> bodyparts = new();

    /// <summary>The animation parameter "state" for each display mode.</summary>
    public static int StateOf(LumoMode mode) => mode switch
    {
        LumoMode.off => 3,
        LumoMode.standard => 0,
        LumoMode.result => 1,
        LumoMode.head => 2,
        LumoMode.wardrobe => 4,
        LumoMode.selectionScreen => 5,
        _ => 3,
    };

    public void Init()
    {
        animator ??= GetComponent<Animator>();
        animator?.SetInteger(stateParam, StateOf(LumoMode.off));
        mode = LumoMode.off;
        bodyparts = new Dictionary<Wardrobe.ClothingType, List<DesignableBodyPart>>();
        foreach (var part in GetComponentsInChildren<DesignableBodyPart>(true))
        {
            if (!bodyparts.TryGetValue(part.type, out var list))
                bodyparts[part.type] = list = new List<DesignableBodyPart>();
            list.Add(part);
        }
    }

    public void SetMode(LumoMode _mode)
    {
        animator?.SetInteger(stateParam, StateOf(_mode));
        mode = _mode;
    }

    public void SetRandom(bool _fromClickedAni, bool specialIdle)
    {
        if (mode == LumoMode.off)
        {
            animator?.SetInteger(stateParam, StateOf(LumoMode.off));
            return;
        }
        if (_fromClickedAni)
            wasClicked = 0;
        if (mode == LumoMode.standard)
        {
            if (wasClicked > 0)
            {
                SetTrigger(clickedTrigger);
                return;
            }
            int idle = specialIdle
                ? Rng.Range(numSimpleIdleStandard, numIdleStandard)
                : Rng.Range(0, numSimpleIdleStandard);
            lastIdle = idle;
            animator?.SetFloat(randomParam, idle);
            return;
        }
        animator?.SetFloat(randomParam, Rng.Range(0, 3));
    }

    public void SetTrigger(string trigger)
    {
        Log.Info("new Trigger -> " + trigger);
        animator?.SetTrigger(trigger);
    }

    public void ResetTrigger(string trigger)
    {
        Log.Info("new Trigger -> " + trigger);
        animator?.ResetTrigger(trigger);
    }

    public void SetResult(LumoState _result)
    {
        animator?.SetInteger(resultParam, 3 - (int)_result);
        animator?.SetFloat(randomParam, Rng.Range(0, 3));
    }

    public void OnClicked()
    {
        wasClicked++;
        SetTrigger(clickedTrigger);
    }

    public void ApplyDesign(Wardrobe.ClothingType type, string objectName, List<Material> materials)
    {
        if (!bodyparts.TryGetValue(type, out var parts))
            return;
        bool any = materials != null && materials.Count > 0;
        foreach (var part in parts)
        {
            bool show = any && (string.IsNullOrEmpty(objectName) ? part.isDefault : part.gameObject.name == objectName);
            part.gameObject.SetActive(show);
            if (show && part.GetRenderer() is { } renderer)
                renderer.materials = new List<Material>(materials!);
        }
    }
}
