using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Account;

[Collection("app-state")]
public sealed class UserDataTests : IDisposable
{
    private const char CR = (char)13;
    private readonly AppEnv env = new();

    public void Dispose() => env.Dispose();

    private static string Fields(params string[] f) => string.Join(CR, f);

    [Fact]
    public void Four_fields_without_version_give_nickname_group_and_diamonds()
    {
        Prefs.SetString("account", Fields("jan", "hash", "helper", "12"));
        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal(("jan", 1, 12), (UserData.nickname, UserData.group, UserData.diamonds));
    }

    [Theory]
    [InlineData("nurse", 0)]
    [InlineData("helper", 1)]
    [InlineData("3", 3)]
    public void Group_words_and_numbers(string group, int expected)
    {
        Prefs.SetString("account", Fields("jan", "hash", group, "0"));
        UserData.Restore();
        Assert.Equal(expected, UserData.group);
    }

    [Fact]
    public void Six_to_nine_fields_read_the_id_at_position_seven()
    {
        Prefs.SetString("account", Fields("jan", "hash", "nurse", "5", "Jan", "Jansen", "x", "42"));
        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal(("Jan", "Jansen", 42, ""), (UserData.firstname, UserData.lastname, UserData.id, UserData.emailclear));
    }

    [Fact]
    public void More_than_nine_fields_without_version_set_country_4()
    {
        Prefs.SetString("account", Fields("jan", "hash", "nurse", "5", "Jan", "Jansen", "x", "jan@example.org", "42",
            "12345", "Berlin", "8", "Pflegeheim Nord", "ignored", "True", "false"));
        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal(("jan@example.org", 42, "12345", "Berlin", 4, "Pflegeheim Nord", true, false),
            (UserData.emailclear, UserData.id, UserData.postcode, UserData.city, UserData.country, UserData.facility,
                UserData.verified, UserData.allowPlace));
    }

    [Fact]
    public void Another_version_reads_country_and_facility()
    {
        Prefs.SetInt("version", 10000);
        Prefs.SetString("account", Fields("jan", "hash", "2", "5", "Jan", "Jansen", "x", "jan@example.org", "42",
            "12345", "Berlin", "8", "Zorgcentrum"));
        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal((8, "Zorgcentrum", "", 2), (UserData.country, UserData.facility, UserData.facilityPostcode, UserData.group));
    }

    private static string[] Version10001(bool withEdited)
    {
        var f = new List<string> { "jan", "hash", "nurse", "5", "Jan", "Jansen", "x", "jan@example.org", "42",
            "12345", "Berlin", "8", "54321", "Zorgcentrum", "TRUE", "True", "tok-9",
            "{\"id\":3,\"name\":\"Haus Linde\",\"postcode\":\"1000\",\"city\":\"Utrecht\",\"code\":\"ABCD\"}" };
        if (withEdited) f.Add("2026-01-05 08:30:00");
        return f.ToArray();
    }

    [Theory]
    [InlineData(true, "2026-01-05 08:30:00")]
    [InlineData(false, "")]
    public void Version_10001_reads_every_field_and_edited_only_with_19_fields(bool withEdited, string edited)
    {
        Prefs.SetInt("version", 10001);
        Prefs.SetString("account", Fields(Version10001(withEdited)));
        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal(("54321", "Zorgcentrum", true, true, "tok-9", "Haus Linde"),
            (UserData.facilityPostcode, UserData.facility, UserData.verified, UserData.allowPlace, UserData.authToken, UserData.team!.name));
        Assert.Equal(edited, UserData.Record.edited);
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(null, 7)]
    [InlineData(null, 12)]
    [InlineData(10001, 17)]
    [InlineData(10000, 12)]
    public void Too_few_fields_for_the_layout_leave_the_user_signed_out(int? version, int count)
    {
        if (version.HasValue) Prefs.SetInt("version", version.Value);
        var fields = Enumerable.Range(0, count).Select(i => i < 4 ? (i == 2 ? "nurse" : i == 3 ? "1" : "v") : "1").ToArray();
        Prefs.SetString("account", Fields(fields));
        UserData.Restore();
        Assert.False(UserData.loggedIn);
        Assert.Equal("", UserData.nickname);
    }

    [Fact]
    public void A_stored_record_without_token_starts_signed_out()
    {
        Prefs.SetString("accountData", Json.ToJson(new UserDataStorage { nickname = "anna" }));
        UserData.Restore();
        Assert.False(UserData.loggedIn);
        Assert.Equal("anna", UserData.nickname);

        Prefs.SetString("accountData", "{broken");
        UserData.Restore();
        Assert.False(UserData.loggedIn);
        Assert.Equal("", UserData.nickname);
    }

    [Fact]
    public void Save_keeps_no_password_at_rest_and_restores_the_profile()
    {
        env.SignIn();
        UserData.UpdatePassword("c2VjcmV0LWhhc2g=");
        Assert.Equal("c2VjcmV0LWhhc2g=", UserData.password);

        var stored = Json.FromJson<UserDataStorage>(Prefs.GetString("accountData"));
        Assert.Equal("", stored.password);
        Assert.Equal("token-1", stored.authToken);

        UserData.Restore();
        Assert.True(UserData.loggedIn);
        Assert.Equal(("anna", "PFK"), (UserData.nickname, UserData.knowledgeLevel));
    }

    [Fact]
    public void Load_moves_the_old_spent_diamonds_to_the_users_key()
    {
        env.SignIn(nickname: "jan");
        Prefs.SetInt("SpendDiamonds", 30);
        Prefs.DeleteKey("SpendDiamonds_jan");

        UserData.Load();

        Assert.False(Prefs.HasKey("SpendDiamonds"));
        Assert.Equal(30, Prefs.GetInt("SpendDiamonds_jan"));
        Assert.Equal(30, UserData.spendDiamonds);
    }

    [Fact]
    public void Load_without_any_spent_key_starts_at_zero_and_does_nothing_signed_out()
    {
        env.SignIn(nickname: "jan");
        Prefs.DeleteKey("SpendDiamonds_jan");
        UserData.Load();
        Assert.Equal(0, UserData.spendDiamonds);

        UserData.LogOut();
        Prefs.SetInt("SpendDiamonds", 7);
        UserData.Load();
        Assert.True(Prefs.HasKey("SpendDiamonds"));
    }

    [Fact]
    public void SpendDiamonds_at_exactly_the_balance_succeeds_once()
    {
        env.SignIn();
        UserData.AddDiamonds(40);
        Assert.True(UserData.SpendDiamonds(15));
        Assert.Equal(25, UserData.localDiamonds);

        Assert.False(UserData.SpendDiamonds(26));
        Assert.Equal(25, UserData.localDiamonds);
        Assert.True(UserData.SpendDiamonds(25));
        Assert.Equal(0, UserData.localDiamonds);
        Assert.Equal(40, Prefs.GetInt("SpendDiamonds_anna"));
        Assert.False(UserData.SpendDiamonds(1));
    }

    [Fact]
    public void Diamonds_change_nothing_while_signed_out()
    {
        UserData.AddDiamonds(10);
        Assert.Equal(0, UserData.diamonds);
        Assert.False(UserData.SpendDiamonds(0));
        Assert.False(Prefs.HasKey("accountData"));
    }

    [Fact]
    public void Update_never_takes_the_servers_token_or_spent_diamonds()
    {
        env.SignIn();
        UserData.AddDiamonds(10);
        UserData.SpendDiamonds(4);
        UserData.CreateUser(new UserDataStorage { nickname = "anna", authToken = "server-token", spendDiamonds = 99, diamonds = 50 });
        Assert.Equal(("token-1", 4, 50), (UserData.authToken, UserData.spendDiamonds, UserData.diamonds));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("2026-02-01 12:00:00", true)]
    public void CreateUser_reads_the_edit_stamp(string edited, bool parsed)
    {
        UserData.CreateUser(new UserDataStorage { nickname = "anna", edited = edited });
        Assert.True(UserData.loggedIn);
        Assert.Equal(parsed ? new DateTime(2026, 2, 1, 12, 0, 0) : DateTime.MinValue, UserData.edited);

        UserData.CreateUser(new UserDataStorage { nickname = "anna", edited = "gestern" });
        Assert.Equal(env.Now, UserData.edited);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void UpdateUser_with_another_group_clears_results_first(int newGroup, bool cleared)
    {
        env.SignIn(usergroup: 0);
        env.StoreSection(Sections.Make(101, 1));
        QuizData.LoadQuizFiles();
        var info = QuizData.GetSectionDataByID(101)!.subsections[0].info!;
        info.ApplyRun(0, env.Now);
        Prefs.SetString("data2", "legacy");

        UserData.UpdateUser(new UserDataStorage { nickname = "anna", usergroup = newGroup, edited = "bad" });

        Assert.Equal(cleared ? 0 : 3, info.numRight);
        Assert.Equal(!cleared, Prefs.HasKey("data2"));
        Assert.Equal(newGroup, UserData.group);
        Assert.Equal(env.Now, UserData.edited);
    }

    [Fact]
    public void LogOut_stores_an_empty_record_and_drops_the_old_account_text()
    {
        env.SignIn();
        Prefs.SetString("account", "old");
        UserData.LogOut();
        Assert.False(UserData.loggedIn);
        Assert.False(Prefs.HasKey("account"));
        UserData.Restore();
        Assert.False(UserData.loggedIn);
        Assert.Equal("", UserData.nickname);
    }

    [Theory]
    [InlineData(8, "nl", 1)]
    [InlineData(0, "de", 0)]
    [InlineData(4, "de", 0)]
    public void Language_follows_the_country(int country, string locale, int language)
    {
        env.SignIn(country: country);
        Assert.Equal(locale, UserData.LocaleForCountry(country));
        Assert.Equal(language, UserData.GetLanguage());
    }

    [Fact]
    public void Team_and_results_of_the_record()
    {
        env.SignIn();
        Assert.False(UserData.HasTeam());
        UserData.ChangeTeam(new TeamInfo { name = "" });
        Assert.False(UserData.HasTeam());
        UserData.ChangeTeam(new TeamInfo { id = 1, name = "Station 3" });
        Assert.True(UserData.HasTeam());

        UserData.CreateUser(new UserDataStorage
        {
            nickname = "anna",
            quizdata =
            [
                new SectionResults { section = 5, subsection = 1, num_right = 3, fails = 0, expire = "20260901100000", updated = "20260301100000" },
                new SectionResults { section = 6, subsection = 1, num_right = 2, fails = 1, expire = "20260901100000", updated = "20260301100000" },
                new SectionResults { section = 5, subsection = 2, num_right = 1, fails = 2, expire = "bad", updated = "20260301100000" },
            ],
        });
        var results = UserData.GetQuizResults(5);
        var only = Assert.Single(results);
        Assert.Equal((1, 3, new DateTime(2026, 9, 1, 10, 0, 0)), (only.subSection, only.right, only.expires));
    }
}
