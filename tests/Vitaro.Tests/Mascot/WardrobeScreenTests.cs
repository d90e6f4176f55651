using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Tests.Net;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Mascot;

/// <summary>The wardrobe screen on the real mascot stage with the shipped catalogue and a scripted server.</summary>
[Collection("app-state")]
public class WardrobeScreenTests
{
    static Wardrobe Screen => (Wardrobe)UISystem.GetScreen(ScreenID.Wardrobe)!;

    static LumoDesigner.Design Item(string name) => LumoDesigner.instance!.designableObjects.Single(d => d.name == name);

    static WardrobeEntry Tile(string name) => Screen.entries.Single(e => e.design!.name == name);

    static string[] ShownTiles() =>
        Enumerable.Range(0, Screen.itemParent!.childCount).Select(i => Screen.itemParent.GetChild(i))
            .Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<WardrobeEntry>()!.design!.name).ToArray();

    /// <summary>A signed-in user with <paramref name="diamonds"/> and Lumo, in the wardrobe.</summary>
    static MascotEnv Open(int diamonds, int character = 1)
    {
        var env = new MascotEnv(withServer: true, withWardrobe: true);
        env.Ui.Net!.SignIn();
        UserData.CreateUser(new UserDataStorage { id = 17, nickname = "anna", diamonds = diamonds, selectedCharacter = character });
        CharacterHandler.SwitchCharacter((CharType)character);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.Wardrobe);
        env.Ui.Settle();
        return env;
    }

    static void Tap(MascotEnv env, GameObject target)
    {
        Assert.True(env.Ui.Host.UI().Tap(target), "could not tap " + target.name);
        env.Ui.Host.Step();
    }

    static void Buy(MascotEnv env, string item)
    {
        Tap(env, Tile(item).btnComponent!.gameObject);
        Assert.True(Screen.popup!.activeSelf);
        Tap(env, HeadlessUI.Find("yes")!);
        Assert.False(Screen.popup.activeSelf);
    }

    int NewOutfitTriggers(MascotEnv env) => env.Ui.Net!.LogLines.Count(l => l == "new Trigger -> " + Lumo.newOutfitTrigger);

    [Fact]
    public void Tiles_sort_worn_then_affordable_then_owned_then_the_rest()
    {
        using var env = Open(100);
        Buy(env, "lumo_beanie");
        Assert.Equal(70, UserData.localDiamonds);
        Screen.ChangeStoreCategory(Wardrobe.ClothingType.Headwear);
        Assert.Equal(["lumo_beanie", "lumo_cap", "lumo_no_headwear", "lumo_sunhat", "lumo_crown"], ShownTiles());
        Assert.True(Tile("lumo_beanie").isActive!.activeSelf);
        Assert.False(Tile("lumo_no_headwear").isActive!.activeSelf);
        Assert.True(Tile("lumo_no_headwear").bought!.activeSelf);
        Assert.True(Tile("lumo_cap").btnComponent!.interactable);
        Assert.False(Tile("lumo_sunhat").btnComponent!.interactable);
        Assert.Equal(Tile("lumo_sunhat").disabled, Tile("lumo_sunhat").priceTag!.color);
        // Only the active character's items of the open category are shown.
        Screen.ChangeStoreCategory(Wardrobe.ClothingType.All);
        Assert.Equal(40, ShownTiles().Length);
        Assert.All(ShownTiles(), n => Assert.StartsWith("lumo_", n));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void An_item_is_offered_at_exactly_its_price(int diamonds, bool offered)
    {
        using var env = Open(diamonds);
        var cap = Tile("lumo_cap");
        Assert.Equal(60, cap.design!.price);
        Assert.Equal(offered, cap.btnComponent!.interactable);
        Assert.Equal(offered ? cap.gemActive : cap.gemDisabled, cap.gem!.sprite);
        // The highlight plays once whenever the list is brought up to date.
        Assert.False(cap.selected!.IsPlaying(WardrobeEntry.highlightClip));
        Screen.UpdateWardrobe();
        Assert.Equal(offered, cap.selected.IsPlaying(WardrobeEntry.highlightClip));
        env.Ui.Host.UI().Tap(cap.btnComponent.gameObject);
        env.Ui.Host.Step();
        Assert.Equal(offered, Screen.popup!.activeSelf);
        Assert.Equal(!offered, Screen.wardrobe!.activeSelf);
        if (!offered)
            return;
        Assert.Equal("Möchtest du dieses Teil für 60 Diamanten kaufen?", Screen.popupText!.text);
        Assert.Equal("Kaufen", Screen.popupYesBtn!.text);
        Assert.NotEqual(0, Screen.popupSprite!.childCount);
        Tap(env, HeadlessUI.Find("yes")!);
        Assert.True(Item("lumo_cap").isBought && Item("lumo_cap").isActive);
        Assert.Equal(0, UserData.localDiamonds);
        Assert.Equal("0", Screen.txtDiamonds!.text);
        Assert.Contains("Wardrobe BoughtItem=lumo_cap", env.Ui.Net!.Analytics.events);
    }

    [Fact]
    public void Declining_the_question_buys_nothing()
    {
        using var env = Open(100);
        Tap(env, Tile("lumo_cap").btnComponent!.gameObject);
        Tap(env, HeadlessUI.Find("no")!);
        Assert.False(Item("lumo_cap").isBought);
        Assert.Equal(100, UserData.localDiamonds);
        Assert.True(Screen.wardrobe!.activeSelf);
        // Another category closes the question unanswered.
        Tap(env, Tile("lumo_cap").btnComponent!.gameObject);
        Tap(env, HeadlessUI.Find("category_Glasses")!);
        Assert.False(Screen.popup!.activeSelf);
        Assert.True(Screen.wardrobe!.activeSelf);
        Assert.Null(Screen.tmpDesign);
        Tap(env, HeadlessUI.Find("category_Headwear")!);
        // Escape closes the question, then leaves.
        Tap(env, Tile("lumo_cap").btnComponent!.gameObject);
        env.Ui.Host.UI().Key(Vitaro.Engine.Input.Key.Escape);
        env.Ui.Host.Step();
        Assert.False(Screen.popup!.activeSelf);
        Assert.Equal(ScreenID.Wardrobe, UISystem.actualScreen);
    }

    [Fact]
    public void Leaving_after_two_purchases_reports_both_and_plays_one_new_outfit()
    {
        using var env = Open(200);
        Buy(env, "lumo_cap");
        Tap(env, HeadlessUI.Find("category_Glasses")!);
        Assert.Equal(Wardrobe.ClothingType.Glasses, Screen.currentClothingType);
        Buy(env, "lumo_glasses");
        // Putting the bare look back on and the cap again counts as the last choice of the category.
        Tap(env, HeadlessUI.Find("category_Headwear")!);
        Tap(env, Tile("lumo_no_headwear").btnComponent!.gameObject);
        Tap(env, Tile("lumo_cap").btnComponent!.gameObject);
        Assert.True(Item("lumo_cap").isActive);
        Assert.Equal(0, NewOutfitTriggers(env));

        Tap(env, HeadlessUI.Find("back")!);
        env.Ui.Settle();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        var wardrobeEvents = env.Ui.Net!.Analytics.events.Where(e => e.StartsWith("Wardrobe")).ToList();
        Assert.Equal(["Wardrobe BoughtItem=lumo_cap", "Wardrobe BoughtItem=lumo_glasses", "Wardrobe Selected=lumo_cap", "Wardrobe Selected=lumo_glasses"], wardrobeEvents);
        Assert.Equal(1, NewOutfitTriggers(env));
        Assert.Equal(0, env.Ui.Net.Server.Count);
        Assert.Equal(LumoMode.standard, env.Model(0).mode);
        Assert.True(env.Handler.camStd[0]!.enabled);
    }

    [Fact]
    public void Leaving_without_changes_logs_nothing()
    {
        using var env = Open(200);
        Tap(env, HeadlessUI.Find("category_Shoes")!);
        Tap(env, Tile("lumo_no_shoes").btnComponent!.gameObject);
        env.Ui.Host.UI().Key(Vitaro.Engine.Input.Key.Escape);
        env.Ui.Settle();
        Assert.Equal(ScreenID.MainMenu, UISystem.actualScreen);
        Assert.DoesNotContain(env.Ui.Net!.Analytics.events, e => e.StartsWith("Wardrobe"));
        Assert.Equal(0, NewOutfitTriggers(env));
        Assert.Equal(0, env.Ui.Net.Server.Count);
    }

    [Fact]
    public void Switching_the_character_sends_one_update_before_the_main_menu()
    {
        using var env = Open(50);
        var net = env.Ui.Net!;
        var answer = new TaskCompletionSource();
        net.Server.respond = _ =>
        {
            var record = Json.FromJson<UserDataStorage>(Json.ToJson(UserData.Record))!;
            record.selectedCharacter = 2;
            return new Reply { body = Reply.Json(record).body, hold = answer.Task };
        };
        Assert.True(env.Handler.camStd[0]!.enabled);
        Assert.Same(env.Handler.chars[0].targetTexture, Screen.characterView!.texture);

        Tap(env, HeadlessUI.Find("switchCharacter")!);
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.Equal(LumoMode.wardrobe, env.Model(1).mode);
        Assert.True(env.Handler.camStd[1]!.enabled);
        Assert.False(env.Handler.camStd[0]!.enabled);
        env.Ui.Host.Step();
        Assert.Same(env.Handler.chars[1].targetTexture, Screen.characterView.texture);
        Assert.All(ShownTiles(), n => Assert.StartsWith("lumoa_", n));
        net.Frames();
        Assert.Equal(0, net.Server.Count);

        Tap(env, HeadlessUI.Find("back")!);
        net.Until(() => net.Server.Count == 1, "the account update");
        net.Frames();
        Assert.Equal(ScreenID.Wardrobe, UISystem.actualScreen);
        answer.SetResult();
        net.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Assert.Contains("\"selectedCharacter\":2", net.Server.Single().BodyJson);
        Assert.Equal(2, UserData.selectedCharacter);
        Assert.Contains("\"selectedCharacter\":2", Prefs.GetString(UserData.keyAccountData));
    }

    [Fact]
    public void A_failed_update_still_leaves_the_wardrobe()
    {
        using var env = Open(50);
        env.Ui.Net!.Server.respond = _ => Reply.Status(500);
        Tap(env, HeadlessUI.Find("switchCharacter")!);
        Tap(env, HeadlessUI.Find("back")!);
        env.Ui.Net.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Assert.Equal(1, UserData.selectedCharacter);
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
    }
}
