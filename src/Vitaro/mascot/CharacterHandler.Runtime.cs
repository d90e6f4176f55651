using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Ui;

namespace Vitaro.Mascot;

// The single access point to the mascot: which character is active, its mode, mood, taps and clothing.
public sealed partial class CharacterHandler
{
    public Character[] chars = Array.Empty<Character>();
    public int activeChar = -1;
    public LumoSwitcher[] lumoRender = Array.Empty<LumoSwitcher>();
    public Camera?[] camStd = Array.Empty<Camera?>();
    public Camera? camHead;
    public int globalMask;
    public int sharedMask;

    public static CharacterHandler? Instance => instance;

    partial void OnHandlerAwake()
    {
        activeChar = -1;
        sharedMask = globalMask;
        foreach (var c in chars)
            sharedMask |= c.mask;
        foreach (var c in chars)
            c.script?.Init();
        lumoRender = UISystem.GetLumoSwitcher();
        DoSwitchCharacter(CharType.None);
        AppServices.setMascotMode = SetMode;
        AppServices.mascotClicked = OnClicked;
        AppServices.switchCharacter = id => SwitchCharacter((CharType)id);
    }

    Lumo? ActiveLumo => activeChar >= 0 && activeChar < chars.Length ? chars[activeChar].script : null;

    public static CharType GetActiveChar()
    {
        if (!instance || instance!.activeChar < 0 || instance.activeChar >= instance.chars.Length)
            return CharType.None;
        return instance.chars[instance.activeChar].characterType;
    }

    public static void SwitchCharacter(CharType character)
    {
        if (instance) instance!.DoSwitchCharacter(character);
    }

    void DoSwitchCharacter(CharType character)
    {
        var mode = ActiveLumo?.mode ?? LumoMode.off;
        activeChar = -1;
        for (int i = 0; i < chars.Length; i++)
        {
            bool match = chars[i].characterType == character && character != CharType.None;
            chars[i].SwitchState(match);
            if (match)
            {
                activeChar = i;
                GiveTexture(chars[i]);
            }
        }
        KeepMode(mode);
        LumoDesigner.LoadWardrobe();
    }

    /// <summary>Makes the next character active (wrapping) and tells the server, without waiting for its answer.</summary>
    public static void NextCharacter() => NextCharacter(sendChoice: true);

    /// <summary>Makes the next character active; without <paramref name="sendChoice"/> the caller reports the choice itself.</summary>
    public static void NextCharacter(bool sendChoice)
    {
        if (!instance || instance!.chars.Length == 0)
            return;
        var h = instance;
        var mode = h.ActiveLumo?.mode ?? LumoMode.off;
        if (h.activeChar >= 0 && h.activeChar < h.chars.Length)
            h.chars[h.activeChar].SwitchState(false);
        h.activeChar = h.activeChar < 0 ? 0 : (h.activeChar + 1) % h.chars.Length;
        var next = h.chars[h.activeChar];
        next.SwitchState(true);
        h.GiveTexture(next);
        h.KeepMode(mode);
        if (sendChoice)
            SendCharacter(next.characterType, null);
    }

    /// <summary>An account update that carries the given character and the stored profile's other fields.</summary>
    public static void SendCharacter(CharType character, AccountActionDelegate? callback) =>
        DataExchange2.SetAccountData(ServerAction.updateAccount, UserData.id, UserData.nickname, UserData.firstname,
            UserData.lastname, UserData.password, UserData.emailclear, UserData.postcode, UserData.city, UserData.country,
            UserData.facilityPostcode, UserData.facility, UserData.crisisHelper, UserData.group, (int)character, callback);

    /// <summary>The character that takes over shows the mode of the one before; without one every camera is off.</summary>
    void KeepMode(LumoMode mode)
    {
        if (ActiveLumo != null)
        {
            SetMode(mode);
            return;
        }
        foreach (var cam in camStd)
            if (cam != null)
                cam.enabled = false;
        if (camHead != null)
            camHead.enabled = false;
    }

    void GiveTexture(Character c)
    {
        // Displays the screen manager collected after this handler woke count as well.
        if (UISystem.GetLumoSwitcher() is { Length: > 0 } current)
            lumoRender = current;
        foreach (var l in lumoRender)
            if (l != null)
                l.SetRenderTexture(c.targetTexture);
        if (camHead != null)
            camHead.targetTexture = c.targetTexture;
    }

    public static void SetMode(LumoMode mode)
    {
        if (!instance || instance!.ActiveLumo is not { } lumo)
            return;
        var h = instance;
        lumo.SetMode(mode);
        for (int i = 0; i < h.camStd.Length; i++)
            if (h.camStd[i] != null)
                h.camStd[i]!.enabled = i == h.activeChar && (mode == LumoMode.standard || mode == LumoMode.result);
        if (h.camHead != null)
            h.camHead.enabled = mode == LumoMode.head;
    }

    partial void ShowResult(LumoState result) => ActiveLumo?.SetResult(result);

    public static void SetTrigger(string trigger)
    {
        if (instance) instance!.ActiveLumo?.SetTrigger(trigger);
    }

    public static void SetRandom(bool _fromClickedAni, bool specialIdle)
    {
        if (instance) instance!.ActiveLumo?.SetRandom(_fromClickedAni, specialIdle);
    }

    public static void OnClicked()
    {
        if (instance) instance!.ActiveLumo?.OnClicked();
    }

    public static void ApplyDesign(CharType character, Wardrobe.ClothingType type, string objectName, List<Material> materials)
    {
        if (!instance)
            return;
        foreach (var c in instance!.chars)
            if (c.characterType == character)
            {
                c.script?.ApplyDesign(type, objectName, materials);
                return;
            }
    }

    /// <summary>The face picture of a character by progress level; Lumoa's for id 2, Lumo's otherwise.</summary>
    public static Sprite? GetCharExpression(int charID, int expression)
    {
        if (!instance || instance!.chars.Length == 0)
            return null;
        var c = charID == 2 && instance.chars.Length > 1 ? instance.chars[1] : instance.chars[0];
        return c.GetExpression(expression);
    }
}
