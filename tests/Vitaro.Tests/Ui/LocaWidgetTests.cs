using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Ui;

[Collection("app-state")]
public class LocaWidgetTests
{
    [Fact]
    public void Texts_follow_a_change_of_language_without_reopening_and_unknown_ids_show_as_such()
    {
        using var env = new UiEnv("de");
        var root = new GameObject("root");
        root.AddComponent<Canvas>();
        var help = Widgets.Label(root.transform, "help", "MENU_HELP");
        var missing = Widgets.Label(root.transform, "missing", "NO_SUCH_TEXT");
        env.Host.Step(2);
        Assert.Equal("Hilfe", help.text);
        Assert.Equal("UNKNOWN_LOCA_Default.NO_SUCH_TEXT", missing.text);

        LocaManager.SetLocale("nl");
        Assert.Equal("Hulp", help.text);

        EngineObject.DestroyImmediate(root);
        LocaManager.SetLocale("de");
    }

    [Fact]
    public void A_text_without_an_id_or_without_a_label_changes_nothing_and_says_why()
    {
        using var env = new UiEnv();
        var plain = new GameObject("plain");
        plain.AddComponent<Text>().text = "bleibt";
        plain.AddComponent<LocaText>();
        var bare = new GameObject("bare").AddComponent<LocaText>();
        bare.id = "MENU_HELP";
        env.Host.Step(2);
        Assert.Equal("bleibt", plain.GetComponent<Text>()!.text);
        Assert.Contains(env.Host.Log.Entries, e => e.Message == "LocaText: empty id - plain");
        Assert.Contains(env.Host.Log.Entries, e => e.Message == "LocaText MENU_HELP no Text-Component found!");
    }

    [Fact]
    public void A_picture_per_locale_falls_back_to_the_first_entry_and_the_later_duplicate_wins()
    {
        using var env = new UiEnv("nl");
        Sprite de = Sprite.Circle("de"), nl1 = Sprite.Circle("nl1"), nl2 = Sprite.Circle("nl2");
        var go = new GameObject("flag");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var loca = go.AddComponent<LocaSprite>();
        loca.target = image;
        loca.entries = [new LocaSpriteEntry { locale = "de", sprite = de }, null, new LocaSpriteEntry { locale = "nl", sprite = nl1 }, new LocaSpriteEntry { locale = "nl", sprite = nl2 }];
        go.SetActive(true);
        Assert.Same(nl2, image.sprite);

        LocaManager.SetLocale("de");
        loca.entries = [new LocaSpriteEntry { locale = "fr", sprite = de }, new LocaSpriteEntry { locale = "nl", sprite = nl1 }];
        go.SetActive(false);
        go.SetActive(true);
        Assert.Same(de, image.sprite);
    }

    [Fact]
    public void A_link_button_opens_the_localised_address()
    {
        using var env = new UiEnv();
        var opened = new List<string>();
        var previous = Platform.UrlOpener;
        Platform.UrlOpener = new RecordingOpener(opened);
        try
        {
            var go = new GameObject("link");
            var button = go.AddComponent<Button>();
            go.AddComponent<LocaLinkButton>().locaLinkID = "LINK_START_PRIVACY";
            button.onClick.Invoke();
            go.GetComponent<LocaLinkButton>()!.clickableAndroid = false;
            button.onClick.Invoke();
            Assert.Equal([LocaManager.GetString("LINK_START_PRIVACY")], opened);
        }
        finally
        {
            Platform.UrlOpener = previous;
        }
    }

    sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
