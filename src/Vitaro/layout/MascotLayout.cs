using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>
/// The mascot's stage in the scene "main": both character models, each below its own body
/// camera, both body cameras below the head camera (which draws the active model's face while
/// the body cameras are off), one render texture per character, and the character handler.
/// The stage has no canvas, so nothing of it is drawn on screen except through the cameras.
/// Also builds the display widgets (<see cref="LumoSwitcher"/>) that screens place.
/// </summary>
public static class MascotLayout
{
    public const string stageName = "Mascot";
    public const int lumoLayer = 8, lumoaLayer = 9, globalLayer = 10;
    public const int textureWidth = 400, textureHeight = 500;
    /// <summary>The head camera's view inside the model box (same aspect as the texture).</summary>
    public static readonly Rect headView = new(80, 150, 240, 300);

    public static CharacterHandler BuildStage()
    {
        var root = new GameObject(stageName);
        root.SetActive(false);
        var rt = root.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(1200, 1200);

        var headCam = Place(Node(rt, "HeadCamera"), 100 + headView.x, 100 + headView.y, headView.width, headView.height);
        var camHead = headCam.gameObject.AddComponent<Camera>();
        camHead.enabled = false;

        var types = new[] { CharType.Lumo, CharType.Lumoa };
        var layers = new[] { lumoLayer, lumoaLayer };
        var chars = new Character[types.Length];
        var camStd = new Camera?[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var bodyCam = Place(Node(headCam, "BodyCamera" + types[i]), -headView.x, -headView.y, MascotRigLayout.width, MascotRigLayout.height);
            var cam = bodyCam.gameObject.AddComponent<Camera>();
            cam.enabled = false;
            var lumo = MascotRigLayout.Build(bodyCam, types[i], layers[i], layers[i]);
            var animator = lumo.gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = LumoController.Build(types[i].ToString());
            lumo.animator = animator;
            var texture = new RenderTexture(textureWidth, textureHeight, "mascot " + types[i]);
            cam.targetTexture = texture;
            chars[i] = new Character
            {
                characterType = types[i],
                script = lumo,
                mask = 1 << layers[i],
                targetTexture = texture,
                expressions = MascotExpressions.For(types[i]),
            };
            camStd[i] = cam;
        }

        if ((UISystem.instance ?? GameObject.Find(UiLayout.rootName)?.GetComponent<UISystem>()) is { } ui)
        {
            AddResultDisplay(ui);
            AddModeKeepers(ui);
        }
        AddDesigner(root);
        var handler = root.AddComponent<CharacterHandler>();
        handler.chars = chars;
        handler.camStd = camStd;
        handler.camHead = camHead;
        handler.globalMask = 1 << globalLayer;
        foreach (var cam in camStd)
            cam!.cullingMask = handler.globalMask | chars[0].mask | chars[1].mask;
        camHead.cullingMask = handler.globalMask | chars[0].mask | chars[1].mask;
        root.SetActive(true);
        return handler;
    }

    /// <summary>The outfit designer with the catalogue of the scene data, each item with its picture.</summary>
    static void AddDesigner(GameObject root)
    {
        var designer = root.AddComponent<LumoDesigner>();
        designer.designableObjects = WardrobeCatalogue.Load();
        foreach (var design in designer.designableObjects)
        {
            if (design.targetName.Length > 0 && ClothingArt.Find(design.type, design.targetName) == null)
                Log.Warning("Wardrobe: item " + design.name + " names no drawn " + design.type + " '" + design.targetName + "'");
            design.sprite = ClothingArt.PictureOf(design);
        }
    }

    /// <summary>
    /// A mascot display for a screen: shows the active character's picture while the screen in
    /// front asks for <paramref name="mode"/>; with <paramref name="tappable"/> a tap makes the
    /// mascot react. Size it to the texture's 4:5 aspect.
    /// </summary>
    public static LumoSwitcher Display(RectTransform parent, LumoMode mode, Vector2 anchor, float width, Vector2 offset = default, bool tappable = true)
    {
        var go = Widgets.Node(parent, "Lumo_" + mode);
        Widgets.Pin(go.transform, anchor, width, width * textureHeight / textureWidth, offset);
        go.AddComponent<CanvasGroup>();
        var switcher = go.AddComponent<LumoSwitcher>();
        switcher.mode = mode;
        var image = Widgets.Node(go.transform, "picture").AddComponent<RawImage>();
        Widgets.Stretch(image.transform);
        image.raycastTarget = tappable;
        switcher.image = image;
        switcher.trigger = tappable ? image : null;
        go.SetActive(false);
        return switcher;
    }

    /// <summary>
    /// Screens without a mascot picture still have a mascot mode. An invisible display per such
    /// mode (off, wardrobe, selection) below the UI root is shown for them like any other display,
    /// so the mode follows every screen and the cameras stop when nothing shows the mascot.
    /// </summary>
    static void AddModeKeepers(UISystem ui)
    {
        var keepers = new List<LumoSwitcher>();
        foreach (var mode in new[] { LumoMode.off, LumoMode.wardrobe, LumoMode.selectionScreen })
        {
            if (ui.GetComponentsInChildren<LumoSwitcher>(true).Any(l => l.mode == mode))
                continue;
            var go = Widgets.Node(ui.transform, "Lumo_" + mode);
            go.SetActive(false);
            var keeper = go.AddComponent<LumoSwitcher>();
            keeper.mode = mode;
            keepers.Add(keeper);
        }
        Register(ui, keepers);
    }

    /// <summary>
    /// The screen manager collects the displays below its root when it wakes; displays added
    /// after that are handed to it here.
    /// </summary>
    static void Register(UISystem ui, List<LumoSwitcher> added)
    {
        if (UISystem.instance != ui)
            return;
        foreach (var l in added)
            l.Initialize();
        ui.lumoRender = ui.lumoRender.Concat(added).ToArray();
    }

    /// <summary>
    /// The result screen shows the mood below its card, unless its layout placed a display of
    /// its own. Not tappable: a tap anywhere on the result screen continues.
    /// </summary>
    static void AddResultDisplay(UISystem ui)
    {
        var result = ui.screens.FirstOrDefault(s => s != null && s.id == ScreenID.Result);
        if (result == null || result.GetComponentsInChildren<LumoSwitcher>(true).Any(l => l.mode == LumoMode.result))
            return;
        var display = Display(result.transform, LumoMode.result, new Vector2(0.5f, 0), ResultScreenLayout.mascotWidth, new Vector2(0, 92), tappable: false);
        Register(ui, [display]);
    }

    static RectTransform Node(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    static RectTransform Place(RectTransform t, float x, float y, float w, float h)
    {
        t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero;
        t.anchoredPosition = new Vector2(x, y);
        t.sizeDelta = new Vector2(w, h);
        return t;
    }
}
