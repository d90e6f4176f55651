using System.Globalization;
using Vitaro.Account;
using Vitaro.Analytics;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>Draws an item's picture so that it fills <paramref name="parent"/>.</summary>
public delegate void DesignPicture(RectTransform parent);

public sealed partial class LumoDesigner
{
    /// <summary>One clothing item of the catalogue; its worn and owned flags belong to the signed-in user.</summary>
    public sealed class Design
    {
        public const string analyticsEvent = "Wardrobe";
        public const string boughtParam = "BoughtItem";
        public const string selectedParam = "Selected";

        public string name = "";
        /// <summary>The item's picture in the wardrobe.</summary>
        public DesignPicture? sprite;
        /// <summary>The body part that shows the item; empty: the type's default part.</summary>
        public string targetName = "";
        public List<Material> mat = new();
        public CharType targetChar;
        public Wardrobe.ClothingType type;
        public int price;
        public bool isActive;
        public bool isBought;
        public bool isDefault;

        public bool canBuy => UserData.localDiamonds >= price && !isBought;

        /// <summary>The stored entry: name, worn, owned ("True"/"False").</summary>
        public string Save() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", name, isActive ? "True" : "False", isBought ? "True" : "False");

        /// <summary>Takes the flags of a stored entry of this item; false for an entry of another item or a wrong field count.</summary>
        public bool Load(string[] values)
        {
            if (values == null || values.Length != 3 || values[0] != name)
                return false;
            // The app writes only "True"/"False"; anything else reads as false.
            isActive = bool.TryParse(values[1], out var active) && active;
            isBought = bool.TryParse(values[2], out var bought) && bought;
            return true;
        }

        /// <summary>Marks the item worn and shows it on its character's model.</summary>
        public void Activate()
        {
            isActive = true;
            CharacterHandler.ApplyDesign(targetChar, type, targetName, mat);
        }

        public void BuyAction()
        {
            isBought = true;
            AnalyticsHandler.LogEvent(analyticsEvent, boughtParam, name);
        }

        public override string ToString() => name;
    }
}
