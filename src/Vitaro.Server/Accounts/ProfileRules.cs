using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Accounts;

/// <summary>Checks of the profile fields a client may set, shared by account creation and update.</summary>
internal static class ProfileRules
{
    private const int MaxText = 200;

    public static string Text(string? value, string field, int max = MaxText)
    {
        string v = (value ?? "").Trim();
        if (v.Length > max || v.Any(char.IsControl)) throw WireException.BadRequest($"{field} is not acceptable");
        return v;
    }

    public static string Nickname(string? value)
    {
        string v = Nicknames.Normalise(Text(value, "nickname", 64)) ?? throw WireException.BadRequest("nickname holds invisible characters");
        if (v.Length < 3 || Nicknames.Key(v).Length < 3) throw WireException.BadRequest("nickname is shorter than 3 characters");
        return v;
    }

    public static string Email(string? value)
    {
        string v = Text(value, "emailclear", 254);
        return PlainAddress.IsPlain(v) ? v : throw WireException.BadRequest("emailclear is not one plain address");
    }

    public static string ClientPasswordHash(string? value)
        => PasswordHasher.IsClientHash(value)
            ? value!
            : throw new WireException(StatusCodes.Status400BadRequest, ServerErrorCode.PasswordTooShort, "password is not a client hash");

    /// <summary>
    /// Copies the settable profile fields of <paramref name="p"/> onto <paramref name="row"/>. Diamonds are
    /// not among them: they grow only with the runs of a result upload.
    /// </summary>
    public static void Apply(UserDataStorage p, UserRow row)
    {
        row.Nickname = Nickname(p.Nickname);
        row.Email = Email(p.Emailclear);
        row.Firstname = Text(p.Firstname, "firstname");
        row.Lastname = Text(p.Lastname, "lastname");
        row.Postcode = Text(p.Postcode, "postcode", 32);
        row.City = Text(p.City, "city");
        row.State = p.State;
        row.Country = p.Country;
        row.Facilitypostcode = Text(p.Facilitypostcode, "facilitypostcode", 32);
        row.Facility = Text(p.Facility, "facility");
        row.CrisisHelper = p.CrisisHelper ? 1 : 0;
        row.Usergroup = p.Usergroup;
        row.KnowledgeLevel = KnowledgeLevels.ForGroup(p.Usergroup);
        row.Mode = p.Mode;
        row.SelectedCharacter = p.SelectedCharacter;
    }
}
