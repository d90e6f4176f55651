using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.UI;

/// <summary>
/// A caption showing the chosen option; a click opens a popup list (scrolling when longer
/// than <see cref="maxVisibleItems"/>) over everything else; choosing an item sets
/// <see cref="value"/> and raises <see cref="onValueChanged"/>. <see cref="value"/> −1 means
/// nothing chosen (the caption shows <see cref="placeholderText"/>).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class OptionData
    {
        public OptionData(string text, Sprite? image = null) { this.text = text ?? ""; this.image = image; }
        public string text { get; set; }
        public Sprite? image { get; set; }
    }

    private int valueField = -1;
    private GameObject? popup;
    private int highlighted = -1;
    private readonly List<Image> itemBackgrounds = new();
    private ScrollRect? listScroll;

    public Text? captionText { get; set; }
    public List<OptionData> options { get; } = new();
    public string placeholderText { get; set; } = "";
    public UIEvent<int> onValueChanged { get; } = new();

    public float itemHeight { get; set; } = 64f;
    public int maxVisibleItems { get; set; } = 5;
    public float itemFontSize { get; set; } = 28f;
    public Sprite? panelSprite { get; set; }
    public Color panelColor { get; set; } = Color.white;
    public Color itemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f, 1f);
    public Color selectedItemColor { get; set; } = new(0.88f, 0.93f, 1f, 1f);

    public bool isShowing => popup is { isDestroyed: false };

    /// <summary>The popup's root while it is open (tests and scripts look inside it).</summary>
    public GameObject? popupObject => isShowing ? popup : null;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        if (v < -1) v = -1;
        if (v >= options.Count) v = options.Count - 1;
        if (v == valueField) { RefreshShownValue(); return; }
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueField = -1;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not { isDestroyed: false } c) return;
        c.text = valueField >= 0 && valueField < options.Count ? options[valueField].text : placeholderText;
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isShowing) Hide(); else Show();
    }

    public void OnSubmit()
    {
        if (IsInteractable() && !isShowing) Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void Hide()
    {
        if (popup is { isDestroyed: false } p)
        {
            // Closed now, so the same frame's next key goes to the form again.
            p.SetActive(false);
            Destroy(p);
        }
        popup = null;
        listScroll = null;
        itemBackgrounds.Clear();
    }

    public void Show()
    {
        if (isShowing || options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas is null) return;

        // A full-canvas blocker closes the list when the user taps beside it.
        var root = new GameObject("Dropdown List");
        root.transform.SetParent(canvas.transform, false);
        Stretch(root.transform);
        var blocker = root.AddComponent<Image>();
        blocker.color = Color.clear;
        var blockerButton = root.AddComponent<Button>();
        blockerButton.keyboardFocusable = false;
        blockerButton.onClick.AddListener(Hide);
        // The open list is a modal layer: Escape closes only the list, arrows and Enter choose.
        var modal = root.AddComponent<Modal>();
        modal.onCancel = Hide;
        modal.onKey = ListKey;
        itemBackgrounds.Clear();
        highlighted = valueField;

        var me = transform.worldRect;
        int visible = System.Math.Clamp(options.Count, 1, System.Math.Max(1, maxVisibleItems));
        float height = visible * itemHeight;
        bool below = me.yMin - height >= 0 || me.yMax + height > CanvasViewport.ReferenceHeight;
        float top = below ? me.yMin : me.yMax + height;

        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var prt = panel.transform;
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = new Vector2(0, 1);
        prt.sizeDelta = new Vector2(me.width, height);
        prt.anchoredPosition = new Vector2(me.xMin, top);
        var bg = panel.AddComponent<Image>();
        bg.sprite = panelSprite;
        bg.color = panelColor;
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var content = new GameObject("Content");
        content.transform.SetParent(prt, false);
        var crt = content.transform;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = Vector2.One;
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, options.Count * itemHeight);
        crt.anchoredPosition = Vector2.Zero;
        scroll.content = crt;

        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = new GameObject("Item " + i + ": " + options[i].text);
            item.transform.SetParent(crt, false);
            var irt = item.transform;
            irt.anchorMin = new Vector2(0, 1);
            irt.anchorMax = Vector2.One;
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            irt.anchoredPosition = new Vector2(0, -i * itemHeight);
            var ibg = item.AddComponent<Image>();
            ibg.color = i == valueField ? selectedItemColor : Color.clear;
            itemBackgrounds.Add(ibg);
            item.AddComponent<Button>().onClick.AddListener(() => Choose(index));

            var label = new GameObject("Text");
            label.transform.SetParent(irt, false);
            Stretch(label.transform, 16);
            var t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.wordWrap = false;
            t.richText = false;
            t.verticalAlignment = Vitaro.Engine.Text.TextVerticalAlignment.Middle;
            t.raycastTarget = false;
        }
        // Show the chosen item when the list scrolls.
        if (valueField >= 0 && options.Count > visible)
            scroll.verticalNormalizedPosition = 1f - System.Math.Clamp((float)valueField / (options.Count - visible), 0, 1);
        popup = root;
        listScroll = scroll;
        visibleCount = visible;
    }

    private int visibleCount = 1;

    private bool ListKey(Vitaro.Engine.Input.KeyPress k)
    {
        switch (k.key)
        {
            case Input.Key.Down: Highlight(highlighted + 1); return true;
            case Input.Key.Up: Highlight(highlighted < 0 ? options.Count - 1 : highlighted - 1); return true;
            case Input.Key.Home: Highlight(0); return true;
            case Input.Key.End: Highlight(options.Count - 1); return true;
            case Input.Key.PageDown: Highlight(highlighted + visibleCount); return true;
            case Input.Key.PageUp: Highlight(highlighted - visibleCount); return true;
            case Input.Key.Enter or Input.Key.Space:
                if (highlighted >= 0) Choose(highlighted); else Hide();
                return true;
            case Input.Key.Tab:
                return true;
            default: return false;
        }
    }

    private void Highlight(int index)
    {
        if (options.Count == 0) return;
        highlighted = System.Math.Clamp(index, 0, options.Count - 1);
        for (int i = 0; i < itemBackgrounds.Count; i++)
            itemBackgrounds[i].color = i == highlighted ? selectedItemColor : Color.clear;
        if (listScroll is { } sc && options.Count > visibleCount)
        {
            // Keep the highlighted item in view.
            float maxFirst = options.Count - visibleCount;
            float first = (1f - sc.verticalNormalizedPosition) * maxFirst;
            if (highlighted < first) first = highlighted;
            else if (highlighted >= first + visibleCount) first = highlighted - visibleCount + 1;
            sc.verticalNormalizedPosition = 1f - System.Math.Clamp(first / maxFirst, 0, 1);
        }
    }

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) found = c;
        return found;
    }

    private static void Stretch(RectTransform rt, float inset = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-2 * inset, 0);
        rt.anchoredPosition = Vector2.Zero;
    }
}
