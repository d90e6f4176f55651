using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>One button of a <see cref="RadionButtonGroup"/>; selection changes its sprite, text colour, scale or animation.</summary>
public sealed class RadioButton : Component
{
    public int index;
    public RadionButtonGroup? group;
    public bool changeSprite = true;
    public Sprite? spriteSelected;
    public bool changeTextColor;
    public Color textColorSelected;
    public bool changeScaling;
    public Vector3 scalingSelected = Vector3.One;
    public bool useAnimator;

    public Sprite? spriteNormal;
    public Color textColorNormal;
    public Text? textComponent;
    public Vector3 scalingNormal = Vector3.One;
    Animator? animator;
    Image? image;
    bool started;

    protected override void Start() => Register();

    /// <summary>Remembers the normal look and joins the group (once; also run by the group on a click before start).</summary>
    public void Register()
    {
        if (started)
            return;
        started = true;
        image = GetComponent<Image>();
        if (changeSprite)
            spriteNormal = image?.sprite;
        textComponent = GetComponentInChildren<Text>(true);
        if (changeTextColor && textComponent != null)
            textColorNormal = textComponent.color;
        if (changeScaling)
            scalingNormal = transform.localScale;
        group?.AddButton(this, index);
        animator = GetComponent<Animator>();
        var button = GetComponent<Button>();
        if (button != null && group != null)
            button.onClick.AddListener(() => group.OnClick(gameObject));
    }

    public void SetSelected(bool s)
    {
        if (changeSprite && spriteSelected != null && image != null)
            image.sprite = s ? spriteSelected : spriteNormal;
        if (changeTextColor && textComponent != null)
            textComponent.color = s ? textColorSelected : textColorNormal;
        if (changeScaling)
            transform.localScale = s ? scalingSelected : scalingNormal;
        if (useAnimator && animator != null)
            animator.SetBool("selected", s);
    }
}

/// <summary>A registered radio button.</summary>
public sealed class RadionButtonInfo
{
    public int index;
    public RadioButton? btn;
    public GameObject? gObj;
}

/// <summary>Keeps one of its buttons selected and reports <see cref="id"/> + the button's index on a click.</summary>
public sealed class RadionButtonGroup : Component
{
    public string id = "";
    public IClickReciever? clickReciever;
    public List<RadionButtonInfo>? buttons;

    public void AddButton(RadioButton btn, int index)
    {
        buttons ??= new List<RadionButtonInfo>();
        buttons.Add(new RadionButtonInfo { index = index, btn = btn, gObj = btn.gameObject });
    }

    public void OnClick(GameObject obj)
    {
        bool matched = false;
        foreach (var info in buttons ?? new List<RadionButtonInfo>())
        {
            if (info.gObj == obj)
            {
                matched = true;
                clickReciever?.OnClick(id + info.index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                info.btn?.SetSelected(true);
                Log.Info("RadionButtonGroup " + id + " clicked" + info.index);
            }
            else
                info.btn?.SetSelected(false);
        }
        if (!matched)
            Log.Info("RadionButtonGroup " + id + " clicked undef");
    }
}
