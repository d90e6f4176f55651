using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Mascot;

/// <summary>The UI root with a standard, a result and a head display, and the real mascot stage.</summary>
public sealed class MascotEnv : IDisposable
{
    public UiEnv Ui { get; }
    public CharacterHandler Handler { get; }
    /// <summary>The displays that show a picture (the invisible mode keepers left out).</summary>
    public LumoSwitcher[] Displays { get; }

    public MascotEnv(bool withServer = false, bool withSelection = false, bool withWardrobe = false, string locale = "de")
    {
        Ui = new UiEnv(locale, withServer: withServer);
        var screens = new List<Func<RectTransform, IScreen>>
        {
            p =>
            {
                var s = UiLayout.NewScreen<IScreen>(p, ScreenID.MainMenu, LumoMode.standard);
                MascotLayout.Display(s.transform, LumoMode.standard, new System.Numerics.Vector2(0.5f, 0.5f), 300);
                MascotLayout.Display(s.transform, LumoMode.result, new System.Numerics.Vector2(0.5f, 0.5f), 300);
                MascotLayout.Display(s.transform, LumoMode.head, new System.Numerics.Vector2(0.5f, 0.5f), 200);
                return s;
            },
            p => UiLayout.NewScreen<IScreen>(p, ScreenID.Account),
        };
        if (withSelection)
            screens.Add(MascotSelectionLayout.Build);
        if (withWardrobe)
            screens.Add(WardrobeLayout.Build);
        Ui.Build(screens);
        Handler = MascotLayout.BuildStage();
        Displays = UISystem.GetLumoSwitcher().Where(d => d.image != null).ToArray();
    }

    public Lumo Model(int i) => Handler.chars[i].script!;
    public Animator Anim(int i) => Model(i).animator!;

    /// <summary>The render-texture passes of the last frame.</summary>
    public IReadOnlyList<RenderTexture> Passes()
    {
        var list = new List<RenderTexture>();
        foreach (var c in Vitaro.Engine.UI.UIRuntime.lastDrawList.Commands)
            if (c.kind == DrawCommandKind.BeginTarget)
                list.Add(c.target!);
        return list;
    }

    public void Dispose() => Ui.Dispose();
}
