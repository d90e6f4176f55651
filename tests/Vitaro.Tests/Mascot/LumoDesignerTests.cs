using Vitaro.Account;
using Vitaro.Mascot;
using Vitaro.Tests.Quiz;
using Design = Vitaro.Mascot.LumoDesigner.Design;
using Vitaro.Layout;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Rendering;

namespace Vitaro.Tests.Mascot;

/// <summary>The outfit designer on the real mascot stage with the shipped catalogue.</summary>
[Collection("app-state")]
public class LumoDesignerTests
{
    static LumoDesigner Designer => LumoDesigner.instance!;

    static Design Item(string name) => Designer.designableObjects.Single(d => d.name == name);

    static void SignIn(string nickname, int diamonds)
    {
        UserData.CreateUser(new UserDataStorage { id = 5, nickname = nickname, diamonds = diamonds, selectedCharacter = 1 });
        UserData.SetAuthToken("token-" + nickname);
    }

    /// <summary>Whether the model of <paramref name="character"/> shows the body part of that name in that slot.</summary>
    static bool Shows(MascotEnv env, CharType character, Wardrobe.ClothingType type, string part) =>
        env.Model(character == CharType.Lumo ? 0 : 1).bodyparts[type].Where(p => p.gameObject.activeSelf).Select(p => p.gameObject.name)
            .SequenceEqual([part]);

    [Fact]
    public void The_stored_text_lists_every_item_in_catalogue_order_with_its_flags()
    {
        using var app = new AppEnv();
        app.StartEngine();
        var root = new GameObject("designer");
        root.SetActive(false);
        var designer = root.AddComponent<LumoDesigner>();
        designer.designableObjects =
        [
            new Design { name = "name1", type = Wardrobe.ClothingType.Headwear, targetChar = CharType.Lumo, price = 10, mat = [new("a", Color.white)] },
            new Design { name = "name2", type = Wardrobe.ClothingType.Headwear, targetChar = CharType.Lumo, price = 20, mat = [new("a", Color.white)] },
            new Design { name = "name3", type = Wardrobe.ClothingType.Glasses, targetChar = CharType.Lumo, price = 30, mat = [new("a", Color.white)] },
        ];
        root.SetActive(true);
        try
        {
            SignIn("anna", 100);
            designer.BuyDesign(designer.designableObjects[2]);
            designer.BuyDesign(designer.designableObjects[1]);
            Assert.Equal("name1,False,False|name2,True,True|name3,True,True", Prefs.GetString("Wardrobe_anna"));
            designer.designableObjects[2].isActive = false;
            designer.Save();
            Assert.Equal("name1,False,False|name2,True,True|name3,False,True", Prefs.GetString("Wardrobe_anna"));
            Assert.Equal(50, UserData.localDiamonds);
        }
        finally
        {
            GameObject.Destroy(root);
            app.Host!.Step();
        }
    }

    [Fact]
    public void The_old_key_moves_to_the_users_key_and_unreadable_entries_are_ignored()
    {
        using var env = new MascotEnv();
        Prefs.SetString("Wardrobe", "lumo_beanie,True,True|lumo_crown,False|ghost,True,True|lumo_shirt,TRUE,true|lumo_cane,false,yes");
        SignIn("ben", 0);
        Assert.False(Prefs.HasKey("Wardrobe"));
        Assert.StartsWith("lumo_beanie,True,True|", Prefs.GetString("Wardrobe_ben"));
        CharacterHandler.SwitchCharacter(CharType.Lumo);

        Assert.True(Item("lumo_beanie").isActive && Item("lumo_beanie").isBought);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "beanie"));
        Assert.False(Item("lumo_crown").isBought);
        Assert.True(Item("lumo_shirt").isActive && Item("lumo_shirt").isBought);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Shirts, "shirt"));
        Assert.False(Item("lumo_cane").isActive || Item("lumo_cane").isBought);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Canes, "canes_default"));
        // Loaded once per login: a changed text is not read again until the next login.
        Prefs.SetString("Wardrobe_ben", "lumo_crown,True,True");
        LumoDesigner.LoadWardrobe();
        Assert.False(Item("lumo_crown").isActive);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Buying_needs_the_whole_price(int diamonds, bool bought)
    {
        using var env = new MascotEnv();
        SignIn("cem", diamonds);
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        var watch = Item("lumo_fobwatch");
        Assert.Equal(100, watch.price);
        Assert.Equal(bought, watch.canBuy);
        Designer.BuyDesign(watch);
        Assert.Equal(bought, watch.isBought);
        Assert.Equal(bought, watch.isActive);
        Assert.Equal(bought ? 0 : diamonds, UserData.localDiamonds);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Accessories, bought ? "fobwatch" : "accessories_default"));
    }

    [Fact]
    public void Putting_on_an_owned_hat_replaces_the_worn_one()
    {
        using var env = new MascotEnv();
        SignIn("dana", 200);
        CharacterHandler.SwitchCharacter(CharType.Lumoa);
        Designer.BuyDesign(Item("lumoa_cap"));
        Designer.BuyDesign(Item("lumoa_beanie"));
        Assert.False(Item("lumoa_cap").isActive);
        Assert.True(Shows(env, CharType.Lumoa, Wardrobe.ClothingType.Headwear, "beanie"));

        Designer.ApplyDesign(Item("lumoa_cap"), true);
        Assert.True(Item("lumoa_cap").isActive);
        Assert.False(Item("lumoa_beanie").isActive);
        Assert.Equal([Item("lumoa_cap")], Designer.activeDesign[CharType.Lumoa].Where(d => d.type == Wardrobe.ClothingType.Headwear));
        Assert.True(Shows(env, CharType.Lumoa, Wardrobe.ClothingType.Headwear, "cap"));
        Assert.Contains("lumoa_cap,True,True|lumoa_beanie,False,True", Prefs.GetString("Wardrobe_dana"));
        // Lumo is not touched by Lumoa's clothes.
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "headwear_default"));
    }

    [Fact]
    public void Logging_out_takes_the_outfit_off_and_the_next_user_gets_their_own()
    {
        using var env = new MascotEnv();
        SignIn("emil", 300);
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        Designer.BuyDesign(Item("lumo_crown"));
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "crown"));

        UserData.LogOut();
        Assert.False(Designer.loaded);
        Assert.False(Item("lumo_crown").isBought || Item("lumo_crown").isActive);
        Assert.True(Item("lumo_no_headwear").isActive && Item("lumo_no_headwear").isBought);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "headwear_default"));
        Assert.Contains("lumo_crown,True,True", Prefs.GetString("Wardrobe_emil"));

        SignIn("fritzi", 0);
        Assert.True(Designer.loaded);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "headwear_default"));
        UserData.LogOut();
        SignIn("emil", 0);
        Assert.True(Shows(env, CharType.Lumo, Wardrobe.ClothingType.Headwear, "crown"));
    }

    [Fact]
    public void Affordable_items_are_counted_for_the_active_character_only()
    {
        using var env = new MascotEnv();
        Assert.Equal(0, LumoDesigner.GetBuyableItems());
        SignIn("gerd", 30);
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        // Lumo: slippers 10, badge 15, trousers 20, cane 25, beanie 30.
        Assert.Equal(5, LumoDesigner.GetBuyableItems());
        Designer.BuyDesign(Item("lumo_slippers"));
        // 20 left: badge and trousers.
        Assert.Equal(2, LumoDesigner.GetBuyableItems());
        CharacterHandler.SwitchCharacter(CharType.Lumoa);
        // Lumoa: slippers 15 and badge 20, not trousers 25.
        Assert.Equal(2, LumoDesigner.GetBuyableItems());
    }

    [Fact]
    public void The_shipped_catalogue_dresses_every_category_of_both_characters()
    {
        var items = WardrobeCatalogue.Load();
        foreach (var character in new[] { CharType.Lumo, CharType.Lumoa })
            foreach (var type in Enum.GetValues<Wardrobe.ClothingType>().Where(t => t != Wardrobe.ClothingType.All))
            {
                var of = items.Where(d => d.targetChar == character && d.type == type).ToList();
                var bare = Assert.Single(of, d => d.isDefault);
                Assert.Equal(("", 0, true), (bare.targetName, bare.price, bare.isBought));
                var forSale = of.Where(d => !d.isDefault).ToList();
                Assert.True(forSale.Count >= 4, $"{character} {type}: {forSale.Count} items");
                Assert.All(forSale, d =>
                {
                    Assert.InRange(d.price, 10, 300);
                    Assert.NotNull(ClothingArt.Find(type, d.targetName));
                    Assert.NotEmpty(d.mat);
                });
            }
        Assert.Equal(10, items.Where(d => !d.isDefault).Min(d => d.price));
        Assert.Equal(300, items.Max(d => d.price));
    }

    [Fact]
    public void Catalogue_rows_that_make_no_usable_item_are_skipped()
    {
        const string json = """
            {"data": [
              {"name": "ok", "character": "Lumo", "type": "Headwear", "target": "cap", "price": 20, "colors": ["#FFFFFF", "#0F7C7B80"]},
              {"name": "ok", "character": "Lumoa", "type": "Headwear", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "a|b", "character": "Lumo", "type": "Headwear", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "c,d", "character": "Lumo", "type": "Headwear", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "nobody", "character": "None", "type": "Headwear", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "filter", "character": "Lumo", "type": "All", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "hatband", "character": "Lumo", "type": "Hats", "target": "cap", "price": 20, "colors": ["#FFFFFF"]},
              {"name": "grey", "character": "Lumo", "type": "Scarf", "target": "scarf", "price": 20, "colors": ["grey"]},
              {"name": "plain", "character": "Lumo", "type": "Scarf", "target": "scarf", "price": 20, "colors": []}
            ]}
            """;
        var items = WardrobeCatalogue.Parse(System.Text.Encoding.UTF8.GetBytes(json));
        var ok = Assert.Single(items);
        Assert.Equal(("ok", CharType.Lumo, 2), (ok.name, ok.targetChar, ok.mat.Count));
        Assert.Equal(0.5f, ok.mat[1].color.a, 2);
        Assert.Empty(WardrobeCatalogue.Parse(System.Text.Encoding.UTF8.GetBytes("not json")));
        Assert.Empty(WardrobeCatalogue.Parse(null));
    }
}
