using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Engine.UI;

namespace Vitaro.Account;

/// <summary>
/// The user record, as stored under "accountData" and as exchanged with the server.
/// Field names are the JSON keys, written in this order.
/// </summary>
public sealed class UserDataStorage
{
    public int id;
    public string firstname = "";
    public string lastname = "";
    public string nickname = "";
    public string password = "";
    public string authToken = "";
    public string emailclear = "";
    public string postcode = "";
    public string city = "";
    public int state;
    public int country;
    public string facilitypostcode = "";
    public string facility = "";
    public bool crisisHelper;
    public int stars;
    public int usergroup;
    public string knowledgeLevel = "";
    public int diamonds;
    public int spendDiamonds;
    public int mode;
    public string date = "";
    public string created = "";
    public string edited = "";
    public SectionResults[]? quizdata;
    public Progress[]? progress;
    public bool verified;
    public bool allowPlace;
    public int selectedCharacter;
    public TeamInfo? team;
    /// <summary>
    /// The server could not deliver mail to <see cref="emailclear"/>. Read from the server's record, never
    /// written: the record the app sends keeps its members.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWriting)]
    public bool mailFailing;

    public UserDataStorage() { }

    public UserDataStorage(int id, string firstname, string lastname, string nickname, string emailclear,
        string postcode, string city, int state, int country, string facilitypostcode, string facility,
        bool crisisHelper, int stars, int usergroup, int diamonds, int mode, TeamInfo? team,
        string knowledgeLevel, int character)
    {
        this.id = id;
        this.firstname = firstname;
        this.lastname = lastname;
        this.nickname = nickname;
        this.emailclear = emailclear;
        this.postcode = postcode;
        this.city = city;
        this.state = state;
        this.country = country;
        this.facilitypostcode = facilitypostcode;
        this.facility = facility;
        this.crisisHelper = crisisHelper;
        this.stars = stars;
        this.usergroup = usergroup;
        this.diamonds = diamonds;
        this.mode = mode;
        this.team = team;
        this.knowledgeLevel = knowledgeLevel;
        selectedCharacter = character;
    }

    /// <param name="email">accepted for the callers' convenience; the record has no such field</param>
    public UserDataStorage(int id, string firstname, string lastname, string nickname, string password, string email,
        string emailclear, string postcode, string city, int state, int country, string facilitypostcode,
        string facility, bool crisisHelper, int stars, int usergroup, int diamonds, int mode, TeamInfo? team,
        string knowledgeLevel, int character)
        : this(id, firstname, lastname, nickname, emailclear, postcode, city, state, country, facilitypostcode,
            facility, crisisHelper, stars, usergroup, diamonds, mode, team, knowledgeLevel, character)
    {
        this.password = password;
    }

    /// <summary>Takes every field of <paramref name="data"/> except the local token and spent diamonds.</summary>
    public void Update(UserDataStorage data)
    {
        id = data.id;
        firstname = data.firstname;
        lastname = data.lastname;
        nickname = data.nickname;
        password = data.password;
        emailclear = data.emailclear;
        postcode = data.postcode;
        city = data.city;
        state = data.state;
        country = data.country;
        facilitypostcode = data.facilitypostcode;
        facility = data.facility;
        crisisHelper = data.crisisHelper;
        stars = data.stars;
        usergroup = data.usergroup;
        knowledgeLevel = data.knowledgeLevel;
        diamonds = data.diamonds;
        mode = data.mode;
        date = data.date;
        created = data.created;
        edited = data.edited;
        quizdata = data.quizdata;
        progress = data.progress;
        verified = data.verified;
        allowPlace = data.allowPlace;
        selectedCharacter = data.selectedCharacter;
        team = data.team;
        mailFailing = data.mailFailing;
    }

    internal UserDataStorage Copy() => (UserDataStorage)MemberwiseClone();
}
