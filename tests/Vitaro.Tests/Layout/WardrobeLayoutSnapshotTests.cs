using System.Numerics;
using Vitaro.Account;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Tests.Mascot;
using Vitaro.Tests.Social;
using Vitaro.Tests.Tutorial;
using Vitaro.Tests.Ui;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;

namespace Vitaro.Tests.Layout;

/// <summary>
/// The wardrobe (with its purchase question), the tutorial's text box and the certificates screen
/// (with its request dialog) against their reference layouts in snapshots/, in German and in
/// Dutch; see <see cref="LayoutSnapshotTests"/> for how a meant change is written.
/// </summary>
[Collection("app-state")]
public sealed class WardrobeLayoutSnapshotTests
{
    readonly List<string> problems = [];

    void Check(string screen, string locale, RectTransform root)
    {
        var diff = LayoutSnapshot.Compare(screen + "." + locale, LayoutSnapshot.Take(root));
        if (diff.Length > 0)
            problems.Add($"{screen}.{locale}:\n{diff}");
    }

    void AssertNoProblems() =>
        Assert.True(problems.Count == 0, "layouts differ from their references (- reference, + now):\n" + string.Join("\n", problems));

    static void Tap(MascotEnv env, GameObject target)
    {
        Assert.True(env.Ui.Host.UI().Tap(target), "could not tap " + target.name);
        env.Ui.Host.Step();
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void The_wardrobe_keeps_its_reference_layout(string locale)
    {
        using var env = new MascotEnv(withServer: true, withWardrobe: true, locale: locale);
        env.Ui.Net!.SignIn();
        UserData.CreateUser(new UserDataStorage { id = 17, nickname = "anna", diamonds = 100, selectedCharacter = 1 });
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        env.Ui.Settle();
        UISystem.GotoScreen(ScreenID.Wardrobe);
        env.Ui.Settle();
        var screen = (Wardrobe)UISystem.GetScreen(ScreenID.Wardrobe)!;
        WardrobeEntry Tile(string name) => screen.entries.Single(e => e.design!.name == name);

        // One item bought and worn, so the tiles show every state: worn, owned, affordable, too dear.
        Tap(env, Tile("lumo_beanie").btnComponent!.gameObject);
        Tap(env, HeadlessUI.Find("yes")!);
        screen.ChangeStoreCategory(Wardrobe.ClothingType.Headwear);
        env.Ui.Settle();
        Assert.True(Tile("lumo_beanie").isActive!.activeSelf);
        Check("wardrobe", locale, screen.transform);

        Tap(env, Tile("lumo_cap").btnComponent!.gameObject);
        env.Ui.Settle();
        Assert.True(screen.popup!.activeSelf);
        Check("wardrobe-question", locale, screen.transform);
        AssertNoProblems();
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void The_tutorial_box_keeps_its_reference_layout(string locale)
    {
        var ui = new UiEnv(locale);
        ui.Build();
        using var env = new TutorialEnv(ui: ui);
        var tile = env.Element("tile", 300, 200, position: new Vector2(0, 200));
        env.Step(tile, "MENU_TILE", MaskType.Rectangle);
        tile.gameObject.SetActive(true);
        env.Ui.Settle();
        Assert.Equal("MENU_TILE", env.Shown);
        Check("tutorial", locale, env.Overlay.baseTransform!);
        AssertNoProblems();
    }

    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    public void The_certificates_keep_their_reference_layout(string locale)
    {
        using var env = new CertificateEnv(new DateTime(2026, 5, 14, 10, 0, 0, DateTimeKind.Local), locale: locale);
        env.records =
        [
            new CertificateInfo { sectionId = 1, quarter = 1, year = 2026, progress = 59.9f },
            new CertificateInfo { sectionId = 1, quarter = 2, year = 2026, progress = 60f },
            new CertificateInfo { sectionId = 3, quarter = 4, year = 2025, progress = 100f, released = true },
        ];
        env.Open();
        Check("certificates", locale, env.Screen.transform);

        env.Button(1, 2, 2026).btn!.onClick.Invoke();
        env.Ui.Settle();
        Assert.True(env.Dialog.isShown);
        Check("certificate-dialog", locale, env.Dialog.transform);
        AssertNoProblems();
    }
}
