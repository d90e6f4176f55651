using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>A category's icon for one character.</summary>
public sealed class WardrobeCategoryIcon
{
    public CharType targetChar;
    public Sprite? icon;
}

/// <summary>A category button of the wardrobe: shows the category's icon for the character; the open category is not clickable.</summary>
public sealed class WardrobeCategoryBtn : Component
{
    public Button? btn;
    public Image? image;
    public Wardrobe.ClothingType category;
    public Sprite? defaultIcon;
    public WardrobeCategoryIcon[] icons = Array.Empty<WardrobeCategoryIcon>();
    /// <summary>Marks the open category.</summary>
    public GameObject? activeMark;
    public static Wardrobe? wardrobe;

    bool setUp;
    Wardrobe? screen;

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (setUp)
            return;
        setUp = true;
        // The screen above this button; a wardrobe of an earlier scene does not count.
        screen = GetComponentInParent<Wardrobe>();
        if (screen != null)
            wardrobe = screen;
        btn ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        if (defaultIcon == null && image != null)
            defaultIcon = image.sprite;
        btn?.onClick.AddListener(ChangeCategory);
    }

    public void UpdateApearance(CharType chartype, Wardrobe.ClothingType active)
    {
        SetUp();
        if (btn != null)
            btn.interactable = category != active;
        activeMark?.SetActive(category == active);
        if (image == null)
            return;
        Sprite? icon = null;
        foreach (var entry in icons)
            if (entry.targetChar == chartype && entry.icon != null)
                icon = entry.icon;
        image.sprite = icon ?? defaultIcon;
    }

    public void ChangeCategory()
    {
        SetUp();
        (screen ?? wardrobe)?.ChangeStoreCategory(category);
    }
}
