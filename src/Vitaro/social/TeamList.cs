using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// The team tab: the members of the user's team with its name and join code, or a searchable
/// list of all teams to join. Only the answer to the latest request fills the rows, so a slow
/// older search never replaces the newer rows.
/// </summary>
public sealed class TeamList : BaseList
{
    public enum TeamMode { None = 0, Searching = 1, Team = 2 }

    public EnterTeamOverlay? overlay;
    public GameObject? searchbar;
    public GameObject? description;
    public GameObject? teamInfo;
    public Text? teamInfoLabel;
    public Text? teamCode;
    public InputField? filter;
    public Button? historyBtn;
    public GameObject? switchButton;
    public Text? switchButtonLabel;
    public int limit = 100;
    public TeamMode mode = TeamMode.None;
    /// <summary>Number of the latest load; answers to older ones are dropped.</summary>
    int requestCount;

    string FilterText => filter?.text ?? "";

    public override void LoadData(ListMode _mode)
    {
        ChangeLoad(true);
        listMode = ListMode.Team;
        if (UserData.HasTeam())
        {
            AnalyticsHandler.LogEvent("TeamList", "User", "1");
            ChangeMode(TeamMode.Team);
            RequestMembers();
        }
        else
        {
            StopLazyLoading();
            AnalyticsHandler.LogEvent("TeamList", "User", "0");
            ChangeMode(TeamMode.Searching);
            RequestTeams();
        }
    }

    void RequestMembers()
    {
        var team = UserData.team!;
        if (teamInfoLabel != null)
            teamInfoLabel.text = string.Format("{0}", team.name);
        if (teamCode != null)
            teamCode.text = team.code ?? "";
        int request = ++requestCount;
        DataExchange2.GetSocial(team.id, team.postcode, "Team", (e, data) =>
        {
            if (request == requestCount)
                GetSocialData(e, data);
        });
    }

    void RequestTeams()
    {
        int request = ++requestCount;
        DataExchange2.GetTeamList(UserData.id, UserData.postcode, FilterText, limit, (e, data) =>
        {
            if (request == requestCount)
                GetTeamData(e, data);
        });
    }

    public void SwitchMode()
    {
        Game.PlayButtonSound();
        ChangeLoad(true);
        foreach (var row in listElements)
            if (row != null)
                row.gameObject.SetActive(false);
        LoadTeamData(mode switch
        {
            TeamMode.None => TeamMode.Searching,
            TeamMode.Searching => TeamMode.Team,
            _ => TeamMode.Searching,
        });
    }

    public void LoadTeamData(TeamMode nMode)
    {
        ChangeMode(nMode);
        if (nMode == TeamMode.Team && UserData.HasTeam())
            RequestMembers();
        else if (nMode == TeamMode.Searching)
            RequestTeams();
        else
            ChangeLoad(false);
    }

    public void GetTeamData(ServerError _error, TeamInfo[]? data)
    {
        StopLazyLoading();
        if (data != null)
            RowPool.Fill(listElements, data, CreateRow, (row, team) => row.ShowInfo(team, OpenEnterTeamOverlay));
        ChangeLoad(false);
        MarkRebuild();
    }

    /// <summary>
    /// Sets up the widgets of a mode. They are set again even when the mode stays, because the
    /// user's team may have changed since (left in the options).
    /// </summary>
    public void ChangeMode(TeamMode nMode)
    {
        bool hasTeam = UserData.HasTeam();
        searchbar?.SetActive(nMode == TeamMode.Searching);
        description?.SetActive(nMode == TeamMode.Searching && !hasTeam);
        teamInfo?.SetActive(nMode == TeamMode.Team);
        switchButton?.SetActive(hasTeam);
        if (switchButtonLabel != null)
            switchButtonLabel.text = LocaManager.GetString(nMode == TeamMode.Team ? "ALL_TEAMS_BTN" : "OWN_TEAM_BTN");
        if (historyBtn != null)
            historyBtn.interactable = hasTeam;
        mode = nMode;
    }

    public void OpenEnterTeamOverlay(TeamInfo info)
    {
        if (UserData.HasTeam())
            return;
        Game.PlayButtonSound();
        overlay?.Show(info);
    }

    public void ApplyFilter()
    {
        var text = FilterText;
        foreach (var row in listElements)
            if (row != null)
                row.Filter(text);
        RequestTeams();
    }
}
