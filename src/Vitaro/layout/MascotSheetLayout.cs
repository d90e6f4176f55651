using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// Contact sheets of the mascot for checking the drawings: every animation state of one
/// character, each frozen at its most telling moment, rendered through its own camera.
/// Scenes "mascot-lumo-idles", "mascot-lumo-moods", "mascot-lumoa-idles", "mascot-lumoa-moods".
/// </summary>
public static class MascotSheetLayout
{
    public const string prefix = "mascot-";
    public static readonly string[] sheets = ["lumo-idles", "lumo-moods", "lumoa-idles", "lumoa-moods"];
    public const string selectionSheet = "selection";
    public const string resultSheet = "result";
    public const string dressedSuffix = "-dressed";

    public static void Register()
    {
        foreach (var sheet in sheets)
        {
            var name = sheet;
            SceneManager.Register(prefix + name, () => Build(name));
            // The same sheets with the n-th item of every category on (1 to 4): "lumo-idles-dressed2".
            for (int n = 1; n <= 4; n++)
            {
                var dressed = name + dressedSuffix + n;
                SceneManager.Register(prefix + dressed, () => Build(dressed));
            }
        }
        SceneManager.Register(prefix + selectionSheet, BuildSelection);
        SceneManager.Register(prefix + resultSheet, BuildResult);
        WardrobePreviewLayout.Register();
    }

    /// <summary>The selection screen on its own, with Lumo marked after a moment.</summary>
    static void BuildSelection()
    {
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        UiLayout.BuildUiRoot([MascotSelectionLayout.Build]);
        MascotLayout.BuildStage();
        new GameObject("SelectionDemo").AddComponent<SelectionDemo>();
    }

    /// <summary>The result screen of a run without right answers, with Lumoa showing the mood.</summary>
    static void BuildResult()
    {
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        UiLayout.BuildUiRoot();
        MascotLayout.BuildStage();
        new GameObject("ResultDemo").AddComponent<ResultDemo>();
    }

    sealed class ResultDemo : Component
    {
        int frame;

        protected override void Update()
        {
            if (++frame != 3)
                return;
            CharacterHandler.SwitchCharacter(CharType.Lumoa);
            UISystem.GotoScreen(ScreenID.Result);
        }
    }

    sealed class SelectionDemo : Component
    {
        int frame;

        protected override void Update()
        {
            frame++;
            if (frame == 3)
                UISystem.GotoScreen(ScreenID.CharSelection);
            if (frame == 20 && UISystem.GetScreen(ScreenID.CharSelection) is CharacterSelectionScreen screen)
                screen.OnSelect(CharType.Lumo);
        }
    }

    record Cell(string label, AnimationClip clip, float at, bool head = false);

    static IEnumerable<Cell> Cells(bool idles)
    {
        if (idles)
        {
            float[] simpleAt = [0.25f, 0.3f];
            var simple = LumoController.SimpleIdles();
            for (int i = 0; i < simple.Length; i++)
                yield return new Cell(i + " " + simple[i].name, simple[i], simpleAt[i]);
            float[] specialAt = [0.45f, 0.45f, 0.45f, 0.25f, 0.4f, 0.0625f, 0.3f, 0.5f, 0.4f, 0.5f, 0.5f];
            var special = LumoController.SpecialIdles();
            for (int i = 0; i < special.Length; i++)
                yield return new Cell(i + 2 + " " + special[i].name, special[i], specialAt[i]);
            yield return new Cell("tap " + LumoClips.TapGiggle().name, LumoClips.TapGiggle(), 0.6f);
            float[] headAt = [0.33f, 0.25f, 0.5f];
            var heads = LumoController.HeadIdles();
            for (int i = 0; i < heads.Length; i++)
                yield return new Cell("head " + i + " " + heads[i].name, heads[i], headAt[i], head: true);
            yield break;
        }
        string[] moodNames = ["grumpy", "ok", "happy", "ecstatic"];
        float[][] moodAt = [[0.5f, 0.28f, 0.5f], [0.3f, 0.45f, 0.5f], [0.1f, 0.25f, 0.3f], [0.3f, 0.58f, 0.25f]];
        var moods = LumoController.Moods();
        for (int r = 3; r >= 0; r--)
            for (int v = 0; v < 3; v++)
                yield return new Cell(moodNames[r] + " " + v + ": " + moods[r][v].name.Split('_', 2)[1].Replace('_', ' '), moods[r][v], moodAt[r][v]);
        yield return new Cell("clicked (chosen)", LumoClips.Chosen(), 0.25f);
        yield return new Cell("grumpy (not chosen)", LumoClips.Sulk(), 0.6f);
        yield return new Cell("newOutfit", LumoClips.NewOutfit(), 0.75f);
        yield return new Cell("wardrobe", LumoClips.WardrobeIdle(), 0.3f);
        yield return new Cell("selection", LumoClips.SelectionIdle(), 0.3f);
    }

    static void Build(string sheet)
    {
        var type = sheet.StartsWith("lumoa") ? CharType.Lumoa : CharType.Lumo;
        var cells = Cells(sheet.Contains("idles")).ToList();
        int outfit = sheet.Contains(dressedSuffix) ? int.Parse(sheet[(sheet.IndexOf(dressedSuffix) + dressedSuffix.Length)..]) : 0;
        var catalogue = outfit > 0 ? WardrobeCatalogue.Load() : [];

        var stage = new GameObject("SheetStage");
        stage.transform.anchorMin = stage.transform.anchorMax = stage.transform.pivot = Vector2.Zero;

        var canvas = new GameObject("SheetCanvas");
        canvas.AddComponent<Canvas>();
        Widgets.Background(canvas.transform, "background", Style.background);
        const int cols = 4;
        const float cellW = 186, cellH = 232, labelH = 26;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var camNode = new GameObject("cam" + i);
            camNode.transform.SetParent(stage.transform, false);
            var ct = camNode.transform;
            ct.anchorMin = ct.anchorMax = ct.pivot = Vector2.Zero;
            var view = cell.head ? MascotLayout.headView : new Rect(0, 0, MascotRigLayout.width, MascotRigLayout.height);
            ct.anchoredPosition = new Vector2(view.x, view.y);
            ct.sizeDelta = new Vector2(view.width, view.height);
            var holder = new GameObject("holder" + i);
            holder.transform.SetParent(ct, false);
            holder.transform.anchorMin = holder.transform.anchorMax = holder.transform.pivot = Vector2.Zero;
            holder.transform.anchoredPosition = new Vector2(-view.x, -view.y);
            holder.transform.sizeDelta = new Vector2(MascotRigLayout.width, MascotRigLayout.height);
            var lumo = MascotRigLayout.Build(holder.transform, type, 0, 0);
            if (outfit > 0)
                Dress(lumo, type, outfit, catalogue);
            cell.clip.Sample(lumo.gameObject, cell.at);
            var cam = camNode.AddComponent<Camera>();
            var texture = new RenderTexture(MascotLayout.textureWidth / 2, MascotLayout.textureHeight / 2, "sheet " + i);
            cam.targetTexture = texture;
            cam.backgroundColor = Color.white;

            int col = i % cols, row = i / cols;
            var frame = Widgets.Node(canvas.transform, "cell" + i);
            Widgets.Pin(frame.transform, new Vector2(0, 1), cellW, cellH + labelH,
                new Vector2(8 + col * (cellW + 6), -8 - row * (cellH + labelH + 6)));
            var picture = Widgets.Node(frame.transform, "picture").AddComponent<RawImage>();
            Widgets.Pin(picture.transform, new Vector2(0.5f, 1), cellW, cellH);
            picture.texture = texture;
            var label = Widgets.PlainText(frame.transform, "label", cell.label.Replace("idle_", ""), Style.caption, Style.textPrimary);
            Widgets.BottomBand(label.transform, 0, labelH);
        }
        if (sheet.Contains("moods"))
        {
            // The progress faces (0 = no progress … 3 = best) in the free cells.
            int i = cells.Count;
            var strip = Widgets.Node(canvas.transform, "expressions");
            Widgets.Pin(strip.transform, new Vector2(0, 1), cellW * 2 + 6, cellH + labelH,
                new Vector2(8 + i % cols * (cellW + 6), -8 - i / cols * (cellH + labelH + 6)));
            var faces = MascotExpressions.For(type);
            var look = type == CharType.Lumoa ? MascotRigLayout.lumoaLook : MascotRigLayout.lumoLook;
            for (int k = 0; k < faces.Length; k++)
            {
                var face = Widgets.Node(strip.transform, "face" + k).AddComponent<Image>();
                Widgets.Pin(face.transform, new Vector2(0, 0.5f), 84, 84, new Vector2(6 + k * 94, 10));
                face.sprite = faces[k];
                face.color = look.limb;
            }
            var label = Widgets.PlainText(strip.transform, "label", "expressions 0..3", Style.caption, Style.textPrimary);
            Widgets.BottomBand(label.transform, 0, labelH);
        }
    }

    /// <summary>Puts the <paramref name="n"/>-th item of every category of the character's catalogue on.</summary>
    static void Dress(Lumo lumo, CharType type, int n, List<LumoDesigner.Design> catalogue)
    {
        lumo.Init();
        foreach (var group in catalogue.Where(d => d.targetChar == type && !d.isDefault).GroupBy(d => d.type))
            if (group.ElementAtOrDefault(n - 1) is { } item)
                lumo.ApplyDesign(item.type, item.targetName, item.mat);
    }
}
