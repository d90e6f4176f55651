using System.Globalization;
using System.Text;
using Vitaro.Account;
using Vitaro.Engine.Data;

namespace Vitaro.Mascot;

// The user's wardrobe in the stored settings: one "name,worn,owned" entry per catalogue item, in catalogue order.
public sealed partial class LumoDesigner
{
    public const string keyWardrobeUser = "Wardrobe_{0}";
    /// <summary>Older form of the state, kept without the nickname.</summary>
    public const string keyWardrobe = "Wardrobe";
    public const char entrySeparator = '|';
    public const char fieldSeparator = ',';

    static string UserKey => string.Format(CultureInfo.InvariantCulture, keyWardrobeUser, UserData.nickname);

    /// <summary>The stored text of the whole catalogue.</summary>
    public string StoredText()
    {
        var text = new StringBuilder();
        for (int i = 0; i < designableObjects.Count; i++)
        {
            if (i > 0)
                text.Append(entrySeparator);
            text.Append(designableObjects[i].Save());
        }
        return text.ToString();
    }

    public void Save()
    {
        Prefs.SetString(UserKey, StoredText());
        Prefs.Save();
    }

    /// <summary>Applies the signed-in user's stored state once per login.</summary>
    public void Load()
    {
        // Without a user there is nothing to load; the first load after signing in must still happen.
        if (loaded || !UserData.loggedIn)
            return;
        loaded = true;
        string key = UserKey;
        if (Prefs.HasKey(keyWardrobe))
        {
            Prefs.SetString(key, Prefs.GetString(keyWardrobe));
            Prefs.DeleteKey(keyWardrobe);
            Prefs.Save();
        }
        ResetDesign();
        if (!Prefs.HasKey(key))
            return;
        foreach (var entry in Prefs.GetString(key).Split(entrySeparator))
        {
            var fields = entry.Split(fieldSeparator);
            foreach (var item in designableObjects)
            {
                if (!item.Load(fields))
                    continue;
                // Everyone owns the bare look.
                item.isBought |= item.isDefault;
                if (item.isActive)
                    ApplyDesign(item, false);
                break;
            }
        }
    }

    /// <summary>At log-out: the defaults go back on, nothing stays owned or worn; nothing is written.</summary>
    public void Unload()
    {
        foreach (var d in designableObjects)
            if (d.isDefault)
                ApplyDesign(d, false);
        foreach (var d in designableObjects)
            if (!d.isDefault)
                d.isActive = d.isBought = false;
        loaded = false;
    }
}
