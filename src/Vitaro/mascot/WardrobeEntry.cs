using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Mascot;

public delegate void WardrobeDelegate(LumoDesigner.Design design);

/// <summary>
/// One item tile of the wardrobe: the picture, the price, the owned and worn markers, and
/// the look of an item the user can or cannot afford.
/// </summary>
public sealed class WardrobeEntry : Component
{
    public const string highlightClip = "highlight";
    public const string selectedClip = "selected";

    /// <summary>Holds the item's picture.</summary>
    public RectTransform? uiSprite;
    public Text? priceTag;
    public GameObject? bought;
    public GameObject? isActive;
    public Button? btnComponent;
    public Color active, disabled;
    public Image? gem;
    public Sprite? gemActive, gemDisabled;
    public Image? outline;
    public Color outlineColorActive, outlineColorDisabled;
    public AnimationClip? highlight;
    /// <summary>Plays <see cref="highlight"/> on the tile and the worn marker's pop.</summary>
    public Animation? selected;
    public LumoDesigner.Design? design;

    DesignPicture? shownPicture;
    WardrobeDelegate? callback;

    protected override void Awake()
    {
        if (priceTag != null)
            active = priceTag.color;
        if (outline != null)
        {
            outlineColorActive = outline.color;
            float alpha = btnComponent != null ? btnComponent.colors.disabledColor.a : 0.5f;
            outlineColorDisabled = outlineColorActive.WithAlpha(outlineColorActive.a * alpha);
        }
        btnComponent?.onClick.AddListener(() =>
        {
            if (design != null)
                callback?.Invoke(design);
        });
    }

    public void SetDesign(ref LumoDesigner.Design entry, WardrobeDelegate Callback)
    {
        design = entry;
        callback = Callback;
        gameObject.name = "item_" + entry.name;
        UpdateVisuals(true);
    }

    public void UpdateVisuals(bool fixedHl)
    {
        if (design == null)
            return;
        if (uiSprite != null && shownPicture != design.sprite)
        {
            for (int i = uiSprite.childCount - 1; i >= 0; i--)
                Destroy(uiSprite.GetChild(i).gameObject);
            design.sprite?.Invoke(uiSprite);
            shownPicture = design.sprite;
        }
        if (priceTag != null)
            priceTag.text = design.price.ToString(CultureInfo.InvariantCulture);
        bought?.SetActive(design.isBought);
        if (!fixedHl)
        {
            ActivatedItem(design.isActive);
            return;
        }
        isActive?.SetActive(design.isActive);
        if (design.isBought)
        {
            ChangeState(true);
            return;
        }
        bool affordable = UserData.localDiamonds >= design.price;
        ChangeState(affordable);
        if (affordable && highlight != null && selected != null && gameObject.activeInHierarchy)
        {
            selected.Stop(highlightClip);
            selected.Play(highlightClip);
        }
    }

    public void ActivatedItem(bool value)
    {
        if (isActive == null)
            return;
        if (value && !isActive.activeSelf)
        {
            isActive.SetActive(true);
            if (selected != null)
            {
                selected.Stop(selectedClip);
                selected.Play(selectedClip);
            }
        }
        else if (!value)
            isActive.SetActive(false);
    }

    public void ChangeVisibility(CharType selectedChar, Wardrobe.ClothingType type) =>
        gameObject.SetActive(design != null && design.targetChar == selectedChar
            && (type == Wardrobe.ClothingType.All || type == design.type));

    public void ChangeState(bool state)
    {
        if (priceTag != null)
            priceTag.color = state ? active : disabled;
        if (gem != null)
            gem.sprite = state ? gemActive : gemDisabled;
        if (outline != null)
            outline.color = state ? outlineColorActive : outlineColorDisabled;
        if (btnComponent != null)
            btnComponent.interactable = state;
    }
}
