using System.Globalization;
using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using static Vitaro.Layout.GalleryParts;
using Vitaro.App.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// The widget gallery (<c>--gallery</c>): one screen with every widget of the toolkit in use,
/// for looking at the toolkit by hand and for UI scripts in tests. Object names used by
/// scripts: "Weiter", "Zaehler", "Name", "Passwort", "Zeigen", "Ziffern", "Stufe", "Eingabe", "Erinnerungen",
/// "Toene", "Liste", "ListContent", "Seiten", "LinkText", "LinkResult".
/// </summary>
public static class GalleryLayout
{
    public const string sceneName = "gallery";
    public const int rowCount = 200;

    public static void Register() => SceneManager.Register(sceneName, Build);

    private static void Build()
    {
        var root = Node("Gallery", null);
        root.AddComponent<Canvas>();
        var bg = root.AddComponent<Image>();
        bg.color = Background;
        bg.raycastTarget = false;
        var r = root.transform;

        Label("Title", r, 24, 18, 560, 52, "Widget-Galerie", 40, Ink, FontFace.Bold);
        Label("Subtitle", r, 24, 68, 570, 30, "Grüße aus Köln · één overzicht voor Zorg & Pflege", 22, Muted);

        BuildStateIndicator(r);
        BuildForm(Section(r, "Form", 108, 330, "Formular"));
        BuildRichText(Section(r, "RichText", 448, 170, "Text"));
        BuildShapes(Section(r, "Shapes", 628, 190, "Formen und Füllungen"));
        BuildList(Section(r, "ListCard", 828, 300, "Liste (200 Zeilen)"));
        BuildPager(Section(r, "PagerCard", 1138, 210, "Seiten"));
    }

    /// <summary>A state indicator at the title; tapping it steps through its states (the
    /// states here have pictures only: their texts would come from the app's localisation).</summary>
    private static void BuildStateIndicator(RectTransform root)
    {
        var go = Node("Status", root);
        Place(go.transform, 600, 22, 144, 56);
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var icon = Box("StatusIcon", go.transform, 0, 4, 48, 48, Right, Sprite.Circle());
        icon.raycastTarget = false;
        var text = Label("StatusText", go.transform, 56, 14, 88, 30, "", 20, Muted);
        var name = Label("StatusName", go.transform, 56, 14, 88, 30, "bereit", 20, Muted);
        var indicator = go.AddComponent<StateIndicator>();
        indicator.image = icon;
        indicator.text = text;
        (Sprite sprite, Color color, string label)[] states =
        [
            (Sprite.Circle(), Right, "bereit"),
            (Sprite.Star(5, 0.45f), Gold, "Stern"),
            (Sprite.Ring(10), Wrong, "offen"),
        ];
        int current = 0;
        indicator.SetState(new StateIndicator.StateValue(states[0].sprite, ""));
        go.AddComponent<Button>().onClick.AddListener(() =>
        {
            current = (current + 1) % states.Length;
            icon.color = states[current].color;
            indicator.SetState(new StateIndicator.StateValue(states[current].sprite, ""));
            name.text = states[current].label;
        });
    }

    private static void BuildForm(RectTransform card)
    {
        var counter = Label("Zaehler", card, 410, 64, 290, 40, "Getippt: 0", 24, Ink);
        int taps = 0;
        PushButton("Weiter", card, 20, 54, 170, 52, "Weiter", Teal).onClick.AddListener(() =>
            counter.text = "Getippt: " + (++taps).ToString(CultureInfo.InvariantCulture));
        var cancel = PushButton("Abbrechen", card, 204, 54, 190, 52, "Abbrechen", Muted);
        cancel.interactable = false;

        var echo = Label("Eingabe", card, 20, 290, 680, 30, "", 22, Muted);
        Field("Name", card, 20, 118, 330, "Name").onValueChanged.AddListener(v => echo.text = "Name: " + v);
        var password = Field("Passwort", card, 364, 118, 200, "Passwort", InputField.ContentType.Password);
        var reveal = PushButton("Zeigen", card, 576, 118, 124, 52, "Zeigen", Teal);
        var revealLabel = reveal.GetComponentInChildren<Text>()!;
        revealLabel.fontSize = 20;
        reveal.onClick.AddListener(() =>
        {
            password.revealPassword = !password.revealPassword;
            revealLabel.text = password.revealPassword ? "Verbergen" : "Zeigen";
        });
        Field("Ziffern", card, 20, 182, 200, "Nur Ziffern", InputField.ContentType.IntegerNumber, 5)
            .onValueChanged.AddListener(v => echo.text = "Ziffern: " + v);
        Choice("Stufe", card, 234, 182, 270, "Stufe wählen", "Einsteiger", "Fortgeschritten", "Profi")
            .onValueChanged.AddListener(i => echo.text = "Stufe: " + (i + 1).ToString(CultureInfo.InvariantCulture));

        CheckBox("Erinnerungen", card, 20, 240, "Erinnerungen", true);
        CheckBox("Toene", card, 364, 240, "Töne", false);
        foreach (var name in new[] { "Erinnerungen", "Toene" })
        {
            var t = GameObject.Find(name)!.GetComponent<Toggle>()!;
            t.onValueChanged.AddListener(on => echo.text = $"{name}: {(on ? "an" : "aus")}");
        }
    }

    private static void BuildRichText(RectTransform card)
    {
        var rich = Label("LinkText", card, 20, 54, 680, 90,
            "<b>Fett</b>, <color=#D64541>rot</color> und ein <link=hilfe><color=#0F7C7B>Link zur Hilfe</color></link>. Sterne <sprite=0> " +
            "und Kreise <sprite=1> im Text; <link=quelle><color=#0F7C7B>zweiter Link über den Zeilenumbruch hinweg</color></link> am Ende.", 24);
        rich.richText = true;
        rich.raycastTarget = true;
        rich.spriteSheet = [Sprite.Star(5, 0.45f, "star"), Sprite.Circle("dot")];
        var result = Label("LinkResult", card, 20, 146, 680, 30, "Noch kein Link", 20, Muted);
        var reporter = rich.gameObject.AddComponent<GalleryLinkReporter>();
        reporter.source = rich;
        reporter.output = result;
    }

    private static void BuildShapes(RectTransform card)
    {
        float[] fills = [0.25f, 0.6f, 0.9f];
        for (int i = 0; i < fills.Length; i++)
        {
            float x = 20 + i * 90;
            Box("RingTrack" + i, card, x, 60, 76, 76, LightTeal, Sprite.Ring(13)).raycastTarget = false;
            var ring = Box("Ring" + i, card, x, 60, 76, 76, Teal, Sprite.Ring(13));
            ring.type = Image.Type.Filled;
            ring.fillMethod = Image.FillMethod.Radial360;
            ring.fillAmount = fills[i];
            ring.raycastTarget = false;
            Label("RingLabel" + i, card, x, 140, 76, 30, ((int)(fills[i] * 100)).ToString(CultureInfo.InvariantCulture) + " %", 20, Muted, FontFace.Counter, TextAlignment.Center);
        }
        Box("BarTrack", card, 300, 64, 190, 20, LightTeal, Sprite.RoundedRect(10)).raycastTarget = false;
        var bar = Box("Bar", card, 300, 64, 190, 20, Right, Sprite.RoundedRect(10));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.7f;
        Box("Circle", card, 300, 100, 40, 40, Wrong, Sprite.Circle());
        Box("Triangle", card, 350, 100, 40, 40, Amber, Sprite.Polygon([new(0.5f, 1f), new(1f, 0f), new(0f, 0f)]));
        Box("Heart", card, 400, 100, 40, 40, Wrong, Sprite.Icon(
            [[new(0.5f, 0.85f), new(0.12f, 0.45f), new(0.3f, 0.12f), new(0.5f, 0.3f), new(0.7f, 0.12f), new(0.88f, 0.45f), new(0.5f, 0.85f)]], 0.12f));
        var star = Box("Animated", card, 450, 96, 48, 48, Gold, Sprite.Star(5, 0.45f));
        var pulse = new AnimationClip("pulse", 1.2f, true)
            .AnimateScale([new(0f, new Vector3(1, 1, 1), Ease.EaseInOut), new(0.5f, new Vector3(1.25f, 1.25f, 1), Ease.EaseInOut), new(1f, new Vector3(1, 1, 1))])
            .AnimateColor([new(0f, Gold), new(0.5f, Amber), new(1f, Gold)]);
        var player = star.gameObject.AddComponent<Animation>();
        player.AddClip(pulse);
        player.clip = pulse;
        player.playAutomatically = true;
        var photo = Graphics.textures.FromPng(GradientPng(200, 24), "gallery-gradient");
        Box("Picture", card, 300, 152, 200, 24, Color.white, Sprite.Create(photo)).raycastTarget = false;
        BuildRenderTexture(card);
    }

    /// <summary>A PNG made here, so the gallery shows a texture decoded from PNG bytes.</summary>
    private static byte[] GradientPng(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            float t = x / (float)(w - 1);
            px[i] = (byte)(0x0F + t * (0xE8 - 0x0F));
            px[i + 1] = (byte)(0x7C + t * (0xB9 - 0x7C));
            px[i + 2] = (byte)(0x7B + t * (0x23 - 0x7B));
            px[i + 3] = (byte)(((x / 8 + y / 8) % 2 == 0) ? 255 : 200);
        }
        return PngWriter.Encode(w, h, px);
    }

    /// <summary>A small scene drawn by a camera into a texture, shown by a raw image.</summary>
    private static void BuildRenderTexture(RectTransform card)
    {
        var texture = new RenderTexture(160, 120, "gallery-camera");
        var cam = Node("CameraScene", card);
        Place(cam.transform, 720, 40, 160, 120); // off the card: the camera's own subtree is not drawn on screen
        var camera = cam.AddComponent<Camera>();
        camera.targetTexture = texture;
        camera.backgroundColor = LightTeal;
        Box("CamSun", cam.transform, 20, 16, 50, 50, Gold, Sprite.Circle());
        Box("CamHill", cam.transform, 0, 70, 160, 50, Right, Sprite.RoundedRect(24));
        Box("CamStar", cam.transform, 96, 20, 40, 40, Wrong, Sprite.Star(5, 0.45f));
        var view = Node("CameraView", card);
        Place(view.transform, 528, 52, 168, 126);
        view.AddComponent<RawImage>().texture = texture;
    }

    private static void BuildList(RectTransform card)
    {
        var scroll = Node("Liste", card);
        Place(scroll.transform, 20, 54, 660, 230);
        var hit = scroll.AddComponent<Image>();
        hit.color = Background;
        var content = Node("ListContent", scroll.transform);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = new Vector2(0, rowCount * 56 + 8);
        ct.anchoredPosition = Vector2.Zero;
        var canvasRect = card.root;
        var visibility = scroll.AddComponent<ListVisibilityManager>();
        visibility.canvasRect = canvasRect;
        visibility.scrollPanel = ct;
        for (int i = 0; i < rowCount; i++)
        {
            // Rows sway by up to UIVisible.MaxSkew units, so they are narrower than the list.
            var row = Box("Row" + i, ct, 100, 8 + i * 56, 460, 48, i % 2 == 0 ? LightTeal : GalleryParts.Card, Sprite.RoundedRect(12));
            row.raycastTarget = false;
            var visible = row.gameObject.AddComponent<UIVisible>();
            visible.canvasRect = canvasRect;
            visibility.childList.Add(visible);
            Label("RowText" + i, row.transform, 16, 8, 430, 34, $"Zeile {i + 1}: Übung {(char)('A' + i % 26)} – Frage {i * 7 % 50 + 1}", 22, Ink);
        }
        var sr = scroll.AddComponent<ScrollRect>();
        sr.content = ct;
        sr.horizontal = false;
        sr.vertical = true;
        sr.movementType = ScrollRect.MovementType.Elastic;

        var barGo = Node("ListScrollbar", card);
        Place(barGo.transform, 688, 54, 14, 230);
        barGo.AddComponent<Image>().color = LightTeal;
        var handle = Node("ListHandle", barGo.transform);
        Fill(handle.transform);
        var himg = handle.AddComponent<Image>();
        himg.color = Teal;
        himg.sprite = Sprite.RoundedRect(7);
        var bar = barGo.AddComponent<Scrollbar>();
        bar.handleRect = handle.transform;
        bar.direction = Scrollbar.Direction.BottomToTop;
        sr.verticalScrollbar = bar;
    }

    private static void BuildPager(RectTransform card)
    {
        var pager = Node("Seiten", card);
        Place(pager.transform, 20, 50, 680, 145);
        pager.AddComponent<Image>().color = Background;
        var content = Node("PagerContent", pager.transform);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 0);
        ct.anchorMax = new Vector2(0, 1);
        ct.pivot = new Vector2(0, 0.5f);
        ct.sizeDelta = new Vector2(5 * 680, 0);
        ct.anchoredPosition = Vector2.Zero;
        Color[] colors = [Teal, Right, Amber, Wrong, Muted];
        for (int i = 0; i < 5; i++)
        {
            var page = Box("Page" + i, ct, i * 680 + 10, 8, 660, 128, colors[i], Sprite.RoundedRect(18));
            page.raycastTarget = false;
            Caption("PageText" + i, page.transform, $"Seite {i + 1} von 5", 34, Color.white);
        }
        var sr = pager.AddComponent<ScrollRect>();
        sr.content = ct;
        sr.horizontal = true;
        sr.vertical = false;
        sr.movementType = ScrollRect.MovementType.Clamped;
        var snap = pager.AddComponent<GalleryPagerSnap>();
        snap.scroll = sr;
        snap.pages = 5;
    }
}
