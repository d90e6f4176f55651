using Vitaro.Engine;
using Vitaro.Engine.Core;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Screens;

namespace Vitaro.Tests.Ui;

/// <summary>Diamonds are one thing to the user, so they have one colour on every screen.</summary>
[Collection("app-state")]
public class DiamondColourTests
{
    static readonly Sprite[] diamondSprites = [MenuIcons.diamond, QuizSprites.diamond, WardrobeIcons.gemEmpty, .. QuizSprites.gemBadges];

    static string PathOf(RectTransform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.parent) names.Add(p.name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Fact]
    public void Every_diamond_of_every_layout_has_the_diamond_colour()
    {
        using var env = new UiEnv();
        var ui = env.Build(ScreenCatalog.builders);
        // A wardrobe item is built when the wardrobe fills its grid: build one here.
        var wardrobe = (Wardrobe)UISystem.GetScreen(ScreenID.Wardrobe)!;
        var item = wardrobe.itemTemplate!(Widgets.Node(ui.transform, "wardrobeItem").transform);
        env.Settle(2);

        var diamonds = ui.GetComponentsInChildren<Image>(true).Where(i => diamondSprites.Contains(i.sprite)).ToList();
        var paths = diamonds.Select(d => PathOf(d.transform)).ToList();
        // The places users meet diamonds: the walk must reach each of them.
        foreach (var place in new[] { "MainMenu/", "Result/", "Wardrobe/", "wardrobeItem/", "share" })
            Assert.True(paths.Any(p => p.Contains(place, StringComparison.OrdinalIgnoreCase)), $"no diamond found under {place}: {string.Join(", ", paths)}");

        var wrong = diamonds.Where(d => d.color != Style.diamond).Select(d => $"{PathOf(d.transform)} {d.color}").ToList();
        Assert.True(wrong.Count == 0, "diamonds in another colour: " + string.Join("; ", wrong));
        // The question's diamond badge is tinted when a question is shown.
        Assert.Equal(Style.diamond, ((QuestionScreen)UISystem.GetScreen(ScreenID.Question)!).colorGems);

        // An item the user cannot pay yet shows an outlined diamond, still in the diamond colour.
        item.ChangeState(false);
        Assert.Same(WardrobeIcons.gemEmpty, item.gem!.sprite);
        Assert.Equal(Style.diamond, item.gem.color);
    }
}
