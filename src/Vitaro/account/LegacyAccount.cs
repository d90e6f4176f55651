using System.Globalization;
using Vitaro.Net;
using Vitaro.Engine.Data;

namespace Vitaro.Account;

/// <summary>
/// The older "account" text: the profile's fields separated by carriage returns, in one of
/// four layouts chosen by the stored "version" (10001, another value, or none) and the field count.
/// </summary>
public static class LegacyAccount
{
    public const int layoutVersion = 10001;
    public const char separator = (char)13;

    /// <summary>Fills <paramref name="into"/> from the text; false when the text has fewer fields than its layout reads or a number is not decimal.</summary>
    public static bool TryRead(string text, int? version, UserDataStorage into)
    {
        string[] f = (text ?? "").Split(separator);
        try
        {
            if (version == layoutVersion) return ReadVersion10001(f, into);
            if (version.HasValue) return ReadOtherVersion(f, into);
            if (f.Length > 9) return ReadLongUnversioned(f, into);
            if (f.Length >= 6) return ReadShortUnversioned(f, into);
            return ReadBasic(f, into);
        }
        catch (FormatException)
        {
            return false;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool ReadBasic(string[] f, UserDataStorage d)
    {
        if (f.Length < 4) return false;
        d.nickname = f[0];
        d.password = f[1];
        d.usergroup = Group(f[2]);
        d.diamonds = Int(f[3]);
        return true;
    }

    private static bool ReadNames(string[] f, UserDataStorage d)
    {
        if (!ReadBasic(f, d)) return false;
        d.firstname = f[4];
        d.lastname = f[5];
        return true;
    }

    private static bool ReadShortUnversioned(string[] f, UserDataStorage d)
    {
        if (f.Length < 8) return false;
        ReadNames(f, d);
        d.id = Int(f[7]);
        return true;
    }

    private static bool ReadCommon(string[] f, UserDataStorage d)
    {
        ReadNames(f, d);
        d.emailclear = f[7];
        d.id = Int(f[8]);
        d.postcode = f[9];
        d.city = f[10];
        return true;
    }

    private static bool ReadLongUnversioned(string[] f, UserDataStorage d)
    {
        if (f.Length < 16) return false;
        ReadCommon(f, d);
        d.country = 4;
        d.facility = f[12];
        d.verified = Flag(f[14]);
        d.allowPlace = Flag(f[15]);
        return true;
    }

    private static bool ReadOtherVersion(string[] f, UserDataStorage d)
    {
        if (f.Length < 13) return false;
        ReadCommon(f, d);
        d.country = Int(f[11]);
        d.facility = f[12];
        return true;
    }

    private static bool ReadVersion10001(string[] f, UserDataStorage d)
    {
        if (f.Length < 18) return false;
        ReadCommon(f, d);
        d.country = Int(f[11]);
        d.facilitypostcode = f[12];
        d.facility = f[13];
        d.verified = Flag(f[14]);
        d.allowPlace = Flag(f[15]);
        d.authToken = f[16];
        d.team = Team(f[17]);
        if (f.Length >= 19) d.edited = f[18];
        return true;
    }

    private static int Group(string text) => text switch
    {
        "nurse" => 0,
        "helper" => 1,
        _ => Int(text),
    };

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static bool Flag(string text) => string.Equals(text?.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    private static TeamInfo? Team(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return Json.FromJson<TeamInfo>(text);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
