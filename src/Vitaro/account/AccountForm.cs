using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Account;

/// <summary>
/// One of the account screen's forms (create/edit, login, password): its pages, the local field
/// checks and the server's name and mail checks when a field is left. Absent inputs count as
/// valid and read as empty text (0 for a drop-down).
/// </summary>
public sealed partial class AccountForm : Component, ISelectableOrder
{
    public enum Mode { unkown = 0, create = 1, update = 2, password = 3, login = 4 }

    public enum Type { standard = 0, email = 1, password = 2, nickname = 3, facility = 4, password2 = 5 }

    public const int minNicknameLength = 3;
    public const int minPasswordLength = 8;
    public const float pageFadeSeconds = 0.1f;
    /// <summary>Country whose postcodes are free text (the Netherlands).</summary>
    public const int freePostcodeCountry = 8;
    public const int defaultCountry = 4;
    const int maxCountries = 9999;

    public static readonly Color colorValid = new(0.25f, 0.25f, 0.25f, 1f);
    public static readonly Color colorInvalid = new(1f, 0f, 0f, 1f);

    public CanvasGroup[] pages = Array.Empty<CanvasGroup>();

    public Text? labelNickname, labelFirstname, labelLastname, labelEmail, labelPostcode, labelCity;
    public Text? labelFacilityPostcode, labelFacility, labelCountry, labelGroup;
    public InputField? inputNickname, inputFirstname, inputLastname, inputEmail, inputPostcode, inputCity;
    public InputField? inputFacilityPostcode, inputFacility;
    public Dropdown? dropdownCountry, dropdownGroup;
    public Text? labelPassword1, hintPassword1, labelPassword2;
    public InputField? inputPassword1, inputPassword2;

    public Button? btnBack, btnContinue, btnSubmit;
    /// <summary>The login form's button; Enter in one of its fields presses it.</summary>
    public Button? btnLogin;
    public Text? title;

    public int page { get; private set; } = -1;
    public int activePage;
    public Mode mode { get; private set; } = Mode.unkown;
    public bool nicknameChecked;
    public bool mailChecked;
    public bool crisisHelper;
    public int selectedChar;
    public Selectable? lastSelected;
    public readonly List<Selectable> selectables = new();
    // Lets the event system walk the fields with Tab and Shift+Tab in this order.
    IReadOnlyList<Selectable> ISelectableOrder.selectables => selectables;
    public bool initialized;

    /// <summary>The group the drop-down showed before the user's last change, restored on "no".</summary>
    int shownGroup = -1;

    // ---- field access --------------------------------------------------------------------

    static string Read(InputField? f) => f?.text ?? "";
    static void Write(InputField? f, string? v) { if (f != null) f.text = v ?? ""; }

    public string nickname { get => Read(inputNickname); set => Write(inputNickname, value); }
    public string firstname { get => Read(inputFirstname); set => Write(inputFirstname, value); }
    public string lastname { get => Read(inputLastname); set => Write(inputLastname, value); }
    public string email { get => Read(inputEmail); set => Write(inputEmail, value); }
    public string postcode { get => Read(inputPostcode); set => Write(inputPostcode, value); }
    public string city { get => Read(inputCity); set => Write(inputCity, value); }
    public string pw1 { get => Read(inputPassword1); set => Write(inputPassword1, value); }
    public string pw2 { get => Read(inputPassword2); set => Write(inputPassword2, value); }
    public string facilityPostcode { get => Read(inputFacilityPostcode); set => Write(inputFacilityPostcode, value); }
    public string facility { get => Read(inputFacility); set => Write(inputFacility, value); }

    public int country
    {
        get => dropdownCountry?.value ?? 0;
        set { if (dropdownCountry != null) dropdownCountry.SetValueWithoutNotify(value); }
    }

    public int group
    {
        get => dropdownGroup?.value ?? 0;
        set
        {
            if (dropdownGroup == null) return;
            dropdownGroup.SetValueWithoutNotify(value);
            shownGroup = dropdownGroup.value;
        }
    }

    // ---- set-up --------------------------------------------------------------------------

    protected override void OnDestroy() => LocaManager.reloadText -= UpdateLocaTexts;

    public void Init()
    {
        if (initialized) return;
        initialized = true;
        selectables.Clear();
        foreach (var s in new Selectable?[] { inputFirstname, inputLastname, inputPostcode, inputCity, inputNickname,
                     inputEmail, inputPassword1, inputPassword2, inputFacility, inputFacilityPostcode })
        {
            if (s == null) continue;
            selectables.Add(s);
            var field = (InputField)s;
            field.onSelect.AddListener(_ => OnSelected(field));
            field.onEndEdit.AddListener(_ => OnEditEnd(field));
            field.onSubmit.AddListener(_ => SubmitFromKeyboard());
        }
        dropdownCountry?.onValueChanged.AddListener(_ => OnEditEnd(dropdownCountry));
        dropdownGroup?.onValueChanged.AddListener(_ => OnEditEnd(dropdownGroup));
        LocaManager.reloadText += UpdateLocaTexts;
        UpdateLocaTexts();
        if (dropdownCountry != null)
        {
            int keep = dropdownCountry.value;
            dropdownCountry.ClearOptions();
            var names = new List<string>();
            for (int i = 0; i < maxCountries && LocaManager.Exists("COUNTRY_" + i); i++)
                names.Add(LocaManager.GetString("COUNTRY_" + i));
            dropdownCountry.AddOptions(names);
            dropdownCountry.SetValueWithoutNotify(keep < 0 ? 0 : keep);
        }
        UpdateLocaTexts();
        if (dropdownGroup != null)
            dropdownGroup.placeholderText = LocaManager.GetString("LABEL_SELECT");
    }

    /// <summary>Enter in a field presses the button a tap would: continue, submit or log in, whichever is shown.</summary>
    public void SubmitFromKeyboard()
    {
        foreach (var button in new[] { btnContinue, btnSubmit, btnLogin })
            if (button != null && button.gameObject.activeInHierarchy && button.IsInteractable())
            {
                button.onClick.Invoke();
                return;
            }
    }

    public void Clear()
    {
        Init();
        foreach (var f in AllInputs())
            f.SetTextWithoutNotify("");
        nicknameChecked = false;
        mailChecked = false;
        country = UserData.loggedIn ? UserData.country : defaultCountry;
        UpdateLocaTexts();
        ResetLabels();
    }

    public void SetData(string nick, string first, string last, string password1, string password2, string mail,
        string home, string town, int countryId, string facilityCode, string facilityName, int groupIndex)
    {
        Init();
        country = countryId;
        UpdateLocaTexts();
        nickname = nick; firstname = first; lastname = last; pw1 = password1; pw2 = password2; email = mail;
        postcode = home; city = town; facilityPostcode = facilityCode; facility = facilityName;
        nicknameChecked = true;
        mailChecked = true;
        group = groupIndex;
        ResetLabels();
    }

    IEnumerable<InputField> AllInputs()
    {
        foreach (var f in new[] { inputNickname, inputFirstname, inputLastname, inputEmail, inputPostcode, inputCity,
                     inputFacilityPostcode, inputFacility, inputPassword1, inputPassword2 })
            if (f != null) yield return f;
    }

    void ResetLabels()
    {
        foreach (var l in new[] { labelNickname, labelFirstname, labelLastname, labelEmail, labelPostcode, labelCity,
                     labelFacilityPostcode, labelFacility, labelGroup, labelCountry, labelPassword1, labelPassword2 })
            if (l != null) l.color = colorValid;
    }

    /// <summary>Titles, postcode rules for the chosen country and the group list; run again when the language changes.</summary>
    public void UpdateLocaTexts()
    {
        UpdateHeaderText();
        bool free = country == freePostcodeCountry;
        foreach (var f in new[] { inputPostcode, inputFacilityPostcode })
        {
            if (f == null) continue;
            f.contentType = free ? InputField.ContentType.Standard : InputField.ContentType.IntegerNumber;
            f.characterLimit = free ? 7 : 5;
            f.SetTextWithoutNotify("");
        }
        if (dropdownGroup != null)
        {
            dropdownGroup.ClearOptions();
            var names = new List<string>();
            for (char c = 'A'; c <= 'Z' && LocaManager.Exists("GROUP_" + c); c++)
                names.Add(LocaManager.GetString("GROUP_" + c));
            dropdownGroup.placeholderText = LocaManager.GetString("LABEL_SELECT");
            dropdownGroup.AddOptions(names);
            group = UserData.loggedIn ? UserData.group : -1;
        }
        if (dropdownCountry != null && dropdownCountry.options.Count > 0)
        {
            for (int i = 0; i < dropdownCountry.options.Count; i++)
                dropdownCountry.options[i].text = LocaManager.GetString("COUNTRY_" + i);
            dropdownCountry.RefreshShownValue();
        }
    }

    public void UpdateHeaderText()
    {
        if (title == null) return;
        switch (mode)
        {
            case Mode.password: title.text = LocaManager.GetString("ACCOUNT_TITLE_PASSWORD"); break;
            case Mode.login: title.text = LocaManager.GetString("ACCOUNT_TITLE_LOGIN"); break;
            case Mode.update: title.text = LocaManager.GetString("ACCOUNT_TITLE_EDIT"); break;
            case Mode.create: title.text = LocaManager.GetString("ACCOUNT_TITLE_CREATE_" + Math.Max(activePage, 0)); break;
        }
    }

    // ---- modes, pages and buttons ---------------------------------------------------------

    public void SetMode(Mode m)
    {
        Init();
        mode = m;
        lastSelected = null;
        bool showPasswords = m != Mode.update;
        foreach (var g in new Component?[] { labelPassword1, hintPassword1, inputPassword1, labelPassword2, inputPassword2 })
            g?.gameObject.SetActive(showPasswords);
        SetPage(0, true);
        UpdateButtons();
    }

    public void SetPage(int _index, bool _instant)
    {
        if (pages.Length == 0 || _index < 0 || _index >= pages.Length) return;
        var fader = UISystem.alphaFader;
        if (page < 0 || _instant || fader == null || page == _index)
        {
            for (int i = 0; i < pages.Length; i++)
            {
                pages[i].alpha = i == _index ? 1f : 0f;
                pages[i].gameObject.SetActive(i == _index);
            }
        }
        else
            fader.Fade(pages[page], pages[_index], pageFadeSeconds, OnFade);

        activePage = _index;
        page = _index;
        UpdateHeaderText();
        InputField? focus = mode switch
        {
            Mode.password => inputPassword1,
            Mode.login => inputNickname,
            _ => _index switch { 3 => inputFacility, 2 => inputNickname, 0 => inputFirstname, _ => null },
        };
        // A page that fades in is activated at half-time; OnFade selects the field then.
        lastSelected = focus;
        if (focus != null && focus.gameObject.activeInHierarchy)
            focus.Select();
        UpdateButtons();
    }

    public void OnFade(CanvasGroup? from, CanvasGroup? to, bool finished)
    {
        if (!finished)
            to?.gameObject.SetActive(true);
        else
        {
            from?.gameObject.SetActive(false);
            if (to != null)
            {
                to.alpha = 1f;
                var focus = lastSelected;
                if (focus != null && focus.gameObject.activeInHierarchy) focus.Select();
            }
        }
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        bool back = mode == Mode.password ? page == 0 : page > 0;
        btnBack?.gameObject.SetActive(back);
        btnSubmit?.gameObject.SetActive(mode == Mode.password || page == 4);
        btnContinue?.gameObject.SetActive(mode != Mode.password && page < 4);
    }

    public void OnSelected(Selectable s) => lastSelected = s;
}
