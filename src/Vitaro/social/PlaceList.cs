using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// The colleagues at the user's place of work. They are shown only after the user has let the
/// place see them too; until then the tab shows a notice with a button that grants it.
/// </summary>
public sealed class PlaceList : BaseList
{
    public GameObject? seeNotification;
    public Button? sendRequestBtn;
    public Button? historyBtn;
    public GameObject? homeObj;
    public Text? homeLabel;

    public override void LoadData(ListMode mode)
    {
        listMode = ListMode.Place;
        bool granted = UserData.allowPlace;
        SetGranted(granted);
        if (granted)
        {
            AnalyticsHandler.LogEvent("PlaceList", "User", "1");
            Load();
        }
        else
        {
            AnalyticsHandler.LogEvent("PlaceList", "User", "0");
            ClearList();
            MarkRebuild();
        }
    }

    void SetGranted(bool granted)
    {
        seeNotification?.SetActive(!granted);
        homeObj?.SetActive(granted);
        if (historyBtn != null)
            historyBtn.interactable = granted;
    }

    void Load()
    {
        ChangeLoad(true);
        // The server matches colleagues by the place of work in the profile, so that is the place named here.
        if (homeLabel != null)
            homeLabel.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", UserData.facilityPostcode, UserData.facility);
        DataExchange2.GetSocial(UserData.id, UserData.postcode, "Place", GetSocialData);
    }

    public void GrantPlaceAccess()
    {
        Game.PlayButtonSound();
        if (sendRequestBtn != null)
            sendRequestBtn.interactable = false;
        DataExchange2.ChangePlaceGrants(true, UserData.id, HandleFeedback);
        AnalyticsHandler.LogEvent("AccessEnvironment");
    }

    public void HandleFeedback(ServerError _error, SocialInfo[]? data)
    {
        if (_error == ServerError.noError)
        {
            UserData.ChangeAllowPlaceGrant(true);
            SetGranted(true);
            Load();
        }
        else
            UISystem.ShowError(_error, "");
        if (sendRequestBtn != null)
            sendRequestBtn.interactable = true;
    }
}
