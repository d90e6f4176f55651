using Vitaro.Account;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Layout;

/// <summary>
/// Pictures of the wardrobe for checking its layout and the clothing: the real screens and mascot
/// with a demo profile that lives in memory only (a settings store of its own, so nothing reaches
/// the data directory). Scenes "mascot-wardrobe" (Lumo with a few items, some affordable),
/// "mascot-wardrobe-lumo-outfit" and "mascot-wardrobe-lumoa-outfit" (a full outfit on).
/// </summary>
public static class WardrobePreviewLayout
{
    public const string wardrobeSheet = "wardrobe";
    public static readonly string[] outfitSheets = ["wardrobe-lumo-outfit", "wardrobe-lumoa-outfit"];

    /// <summary>The full outfits, one item per category.</summary>
    static readonly string[] lumoOutfit = ["lumo_cap", "lumo_glasses", "lumo_scrubs", "lumo_jeans", "lumo_sneakers", "lumo_cane", "lumo_stethoscope", "lumo_fobwatch"];
    static readonly string[] lumoaOutfit = ["lumoa_sunhat", "lumoa_heartglasses", "lumoa_sweater", "lumoa_tutu", "lumoa_boots", "lumoa_flower", "lumoa_pearls", "lumoa_medal"];

    public static void Register()
    {
        SceneManager.Register(MascotSheetLayout.prefix + wardrobeSheet, () => Build(CharType.Lumo, ["lumo_beanie", "lumo_glasses"], 140));
        SceneManager.Register(MascotSheetLayout.prefix + outfitSheets[0], () => Build(CharType.Lumo, lumoOutfit, 2000));
        SceneManager.Register(MascotSheetLayout.prefix + outfitSheets[1], () => Build(CharType.Lumoa, lumoaOutfit, 2000));
    }

    static void Build(CharType character, string[] owned, int diamonds)
    {
        Prefs.Use(new MemorySettingsStore());
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        UiLayout.BuildUiRoot();
        MascotLayout.BuildStage();
        var demo = new GameObject("WardrobeDemo").AddComponent<WardrobeDemo>();
        demo.character = character;
        demo.owned = owned;
        demo.diamonds = diamonds;
    }

    sealed class WardrobeDemo : Component
    {
        public CharType character;
        public string[] owned = [];
        public int diamonds;
        int frame;

        protected override void Update()
        {
            if (++frame != 3 || LumoDesigner.instance is not { } designer)
                return;
            UserData.CreateUser(new UserDataStorage { nickname = "vorschau", diamonds = diamonds, selectedCharacter = (int)character });
            UserData.SetAuthToken("preview");
            CharacterHandler.SwitchCharacter(character);
            foreach (var name in owned)
                if (designer.designableObjects.Find(d => d.name == name) is { } item)
                    designer.BuyDesign(item);
            UISystem.GotoScreen(ScreenID.Wardrobe);
        }
    }
}
