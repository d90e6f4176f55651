using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>
/// The wardrobe: the active character's items by category, worn and affordable ones first.
/// An owned item goes on at once, an unowned one is offered for its price. Leaving plays the
/// new-outfit animation and, when the character was switched here, sends the choice first.
/// </summary>
public partial class Wardrobe : IScreen
{
    public const string questionId = "SHOP_QUESTION";
    public const string yesId = "SHOP_YES";
    public const string noId = "SHOP_NO";

    public Text? txtDiamonds;
    public RectTransform? itemParent;
    public Func<RectTransform, WardrobeEntry>? itemTemplate;
    public GameObject? wardrobe;
    public GameObject? popup;
    public Text? popupText;
    public RectTransform? popupSprite;
    public Text? popupYesBtn, popupNoBtn;
    /// <summary>Shows the active character while the wardrobe is in front.</summary>
    public RawImage? characterView;
    public WardrobeEntry[] entries = Array.Empty<WardrobeEntry>();
    public LumoDesigner? designer;
    public LumoDesigner.Design? tmpDesign;
    public ClothingType currentClothingType = ClothingType.All;
    public bool hasChanged;
    public Dictionary<ClothingType, LumoDesigner.Design> changes = new();
    public List<WardrobeCategoryBtn> categoryBtns = new();
    public readonly IComparer<WardrobeEntry> comparer = Comparer<WardrobeEntry>.Create((a, b) => Compare(a.design!, b.design!));

    bool created;
    bool awaitingServer;

    /// <summary>Sort order of the tiles: worn, affordable, owned, cheaper, then by name.</summary>
    public static int Compare(LumoDesigner.Design x, LumoDesigner.Design y)
    {
        if (x.isActive != y.isActive)
            return x.isActive ? -1 : 1;
        if (x.canBuy != y.canBuy)
            return x.canBuy ? -1 : 1;
        if (x.isBought != y.isBought)
            return x.isBought ? -1 : 1;
        if (x.price != y.price)
            return x.price.CompareTo(y.price);
        int byName = string.Compare(x.name, y.name, CultureInfo.CurrentCulture, CompareOptions.None);
        return byName != 0 ? byName : string.CompareOrdinal(x.name, y.name);
    }

    void Create()
    {
        if (created || LumoDesigner.instance is not { } found)
            return;
        created = true;
        designer = found;
        if (itemParent != null && itemTemplate != null)
        {
            var list = new List<WardrobeEntry>();
            foreach (var item in designer.designableObjects)
            {
                var entry = itemTemplate(itemParent);
                var design = item;
                entry.SetDesign(ref design, DesignChosen);
                list.Add(entry);
            }
            entries = list.ToArray();
        }
        if (popupYesBtn != null) popupYesBtn.text = LocaManager.GetString(yesId);
        if (popupNoBtn != null) popupNoBtn.text = LocaManager.GetString(noId);
        categoryBtns = GetComponentsInChildren<WardrobeCategoryBtn>(true).ToList();
    }

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        Create();
        CharacterHandler.SetMode(LumoMode.wardrobe);
        hasChanged = false;
        changes.Clear();
        awaitingServer = false;
        tmpDesign = null;
        popup?.SetActive(false);
        wardrobe?.SetActive(true);
        ChangeStoreCategory(ClothingType.Headwear);
        KeepCharacterView();
        Show();
    }

    protected override void OnDisable() => CharacterHandler.WardrobeView(false);

    // The mode keeper of the wardrobe switches the cameras off when it appears; the view comes back here.
    protected override void LateUpdate() => KeepCharacterView();

    void KeepCharacterView()
    {
        var texture = CharacterHandler.WardrobeView(true);
        if (characterView != null && characterView.texture != texture)
            characterView.texture = texture;
    }

    public void ChangeStoreCategory(ClothingType type)
    {
        // Another category answers an open question with no.
        if (popup != null && popup.activeSelf)
            BackToWardrobe(false);
        var active = CharacterHandler.GetActiveChar();
        foreach (var btn in categoryBtns)
            btn.UpdateApearance(active, type);
        foreach (var entry in entries)
            entry.ChangeVisibility(active, type);
        currentClothingType = type;
        UpdateWardrobe();
    }

    public void UpdateWardrobe()
    {
        ShowDiamonds();
        var sorted = entries.ToArray();
        Array.Sort(sorted, comparer);
        for (int i = 0; i < sorted.Length; i++)
            sorted[i].transform.SetSiblingIndex(i);
        entries = sorted;
        foreach (var entry in entries)
            entry.UpdateVisuals(true);
    }

    /// <summary>Like <see cref="UpdateWardrobe"/>, but the tiles stay where they are after an item is put on.</summary>
    public void UpdateWardrobeFixed()
    {
        ShowDiamonds();
        foreach (var entry in entries)
            entry.UpdateVisuals(false);
    }

    void ShowDiamonds()
    {
        if (txtDiamonds != null)
            txtDiamonds.text = UserData.loggedIn ? UserData.localDiamonds.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>A tile was tapped: an owned item goes on, an unowned one is offered.</summary>
    public void DesignChosen(LumoDesigner.Design design)
    {
        if (design.isActive || designer == null || popup != null && popup.activeSelf)
            return;
        if (design.isBought)
        {
            designer.ApplyDesign(design, true);
            changes[design.type] = design;
            hasChanged = true;
            UpdateWardrobeFixed();
            return;
        }
        tmpDesign = design;
        if (popupText != null)
            popupText.text = string.Format(CultureInfo.InvariantCulture, LocaManager.GetString(questionId), design.price);
        if (popupSprite != null)
        {
            for (int i = popupSprite.childCount - 1; i >= 0; i--)
                Destroy(popupSprite.GetChild(i).gameObject);
            design.sprite?.Invoke(popupSprite);
        }
        wardrobe?.SetActive(false);
        popup?.SetActive(true);
        Game.PlayButtonSound();
    }

    /// <summary>The purchase question's answer.</summary>
    public void BackToWardrobe(bool bought)
    {
        if (bought && tmpDesign != null && designer != null)
        {
            designer.BuyDesign(tmpDesign);
            // A purchase that did not go through changes nothing.
            if (tmpDesign.isBought)
            {
                changes[tmpDesign.type] = tmpDesign;
                hasChanged = true;
            }
            UpdateWardrobe();
        }
        tmpDesign = null;
        popup?.SetActive(false);
        wardrobe?.SetActive(true);
    }

    /// <summary>The other character; the choice goes to the server once, when the wardrobe is left.</summary>
    public void SwitchCharacter()
    {
        if (awaitingServer)
            return;
        CharacterHandler.NextCharacter(sendChoice: false);
        CharacterHandler.SetMode(LumoMode.wardrobe);
        ChangeStoreCategory(currentClothingType);
        KeepCharacterView();
    }

    public override void OnClick(string _id)
    {
        if (_id != "back" || awaitingServer)
            return;
        if (popup != null && popup.activeSelf)
        {
            BackToWardrobe(false);
            return;
        }
        var active = CharacterHandler.GetActiveChar();
        if ((int)active == UserData.selectedCharacter || active == CharType.None)
        {
            LeaveWardrobe();
            return;
        }
        awaitingServer = true;
        CharacterHandler.SendCharacter(active, RecievedConfirmFromServer);
    }

    public override bool OnBackButton()
    {
        OnClick("back");
        return true;
    }

    public void RecievedConfirmFromServer(ServerAction _action, ServerError _errorCode, UserDataStorage? data, List<QuizResultServer>? _results)
    {
        if (_action == ServerAction.updateAccount && _errorCode == ServerError.noError && data != null)
        {
            UserData.UpdateUser(data);
            UserData.Save();
        }
        awaitingServer = false;
        LeaveWardrobe();
    }

    void LeaveWardrobe()
    {
        UISystem.GotoScreen(ScreenID.MainMenu);
        if (hasChanged)
        {
            CharacterHandler.SetTrigger(Lumo.newOutfitTrigger);
            foreach (var design in changes.Values)
                AnalyticsHandler.LogEvent(LumoDesigner.Design.analyticsEvent, LumoDesigner.Design.selectedParam, design.name);
            changes.Clear();
            hasChanged = false;
        }
        CharacterHandler.SetMode(LumoMode.standard);
    }
}
