using System.Numerics;
using Vitaro.Engine.UI;
using UIText = Vitaro.Engine.UI.Text;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Bench;

/// <summary>UI screens with 300 texts and 300 images: a grid of cells all on screen, and a scrolling list of rows.</summary>
public static class UiScenes
{
    public static ScrollRect? Grid(RectTransform canvas)
    {
        var grid = Make("grid", canvas);
        Stretch(grid);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(60, 60);
        g.spacing = new Vector2(4, 4);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 12;
        var sprite = Sprite.RoundedRect(12);
        for (int i = 0; i < 300; i++)
        {
            var cell = Make("cell " + i, grid);
            var img = cell.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.color = new Color(0.2f + i % 7 * 0.1f, 0.5f, 0.8f);
            cell.gameObject.AddComponent<Button>();
            var label = Make("label", cell);
            Stretch(label);
            var t = label.gameObject.AddComponent<UIText>();
            t.text = "<b>" + i + "</b> ä";
            t.fontSize = 16;
            t.alignment = Vitaro.Engine.Text.TextAlignment.Center;
            t.raycastTarget = false;
        }
        return null;
    }

    public static ScrollRect? List(RectTransform canvas)
    {
        var view = Make("view", canvas);
        Stretch(view);
        view.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.95f, 0.95f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Make("content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var vg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.spacing = 8;
        vg.padding = new RectOffset(16, 16, 16, 16);
        vg.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        var sprite = Sprite.RoundedRect(18);
        for (int i = 0; i < 300; i++)
        {
            var row = Make("row " + i, content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
            var img = row.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            row.gameObject.AddComponent<Button>();
            var label = Make("label", row);
            Stretch(label);
            var t = label.gameObject.AddComponent<UIText>();
            t.text = $"Frage {i + 1}: Welche <b>Maßnahme</b> ist <color=#2E7D32>richtig</color>? Ärztliche Anordnung prüfen.";
            t.fontSize = 26;
            t.raycastTarget = false;
        }
        return scroll;
    }

    private static RectTransform Make(string name, RectTransform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
