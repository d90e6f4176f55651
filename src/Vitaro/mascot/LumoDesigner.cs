using Vitaro.Account;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>
/// The outfit designer: the clothing catalogue of both characters, what the signed-in user owns
/// and wears, and putting it on the models. The static entry points act on the designer when one
/// exists in the scene; without one there is no wardrobe and nothing happens.
/// </summary>
public sealed partial class LumoDesigner : Component
{
    public static LumoDesigner? instance { get; private set; }

    /// <summary>The whole catalogue in a fixed order (the order of the stored text).</summary>
    public List<Design> designableObjects = new();
    /// <summary>Per character the worn items, at most one per clothing type.</summary>
    public Dictionary<CharType, List<Design>> activeDesign = new();
    /// <summary>The signed-in user's stored state has been applied.</summary>
    public bool loaded;

    protected override void Awake()
    {
        // One designer per scene; a scene that is built anew replaces the one before.
        instance = this;
        ResetDesign();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Applies the signed-in user's stored outfits, when a designer exists.</summary>
    public static void LoadWardrobe()
    {
        if (instance) instance!.Load();
    }

    /// <summary>Takes the outfits off at log-out, when a designer exists.</summary>
    public static void UnloadWardrobe()
    {
        if (instance) instance!.Unload();
    }

    /// <summary>Puts the item on its character, replacing the worn item of its type.</summary>
    public void ApplyDesign(Design design, bool save)
    {
        if (!activeDesign.TryGetValue(design.targetChar, out var worn))
            activeDesign[design.targetChar] = worn = new List<Design>();
        int same = worn.FindIndex(d => d.type == design.type);
        if (same >= 0)
        {
            if (worn[same] != design)
                worn[same].isActive = false;
            worn[same] = design;
        }
        else
            worn.Add(design);
        design.Activate();
        if (save)
            Save();
    }

    /// <summary>Every character wears its default items.</summary>
    public void ResetDesign()
    {
        foreach (var d in designableObjects)
            if (d.isDefault)
                ApplyDesign(d, false);
    }

    /// <summary>Buys the item when the user can pay for it, then puts it on; otherwise nothing changes.</summary>
    public void BuyDesign(Design design)
    {
        if (design.isBought || !UserData.SpendDiamonds(design.price))
            return;
        design.BuyAction();
        ApplyDesign(design, true);
    }

    /// <summary>The worn item of a type on a character, if any.</summary>
    public Design? Worn(CharType character, Wardrobe.ClothingType type) =>
        activeDesign.TryGetValue(character, out var worn) ? worn.Find(d => d.type == type) : null;
}
