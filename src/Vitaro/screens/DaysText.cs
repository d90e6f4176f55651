using System.Globalization;
using Vitaro.Loca;

namespace Vitaro.Screens;

/// <summary>Days left as a user reads them: always with their unit ("1 Tag", "90 Tage"), and "due" at 0.</summary>
public static class DaysText
{
    /// <summary>"{0} Tag" / "{0} Tage"; at 0 (and below) the due-now word.</summary>
    public static string Format(int days, bool shortForm = false)
    {
        if (days <= 0)
            return LocaManager.GetString(shortForm ? "DAYS_DUE_SHORT" : "DAYS_DUE_NOW");
        var id = days == 1 ? "DAYS_ONE" : "DAYS_MANY";
        return string.Format(CultureInfo.CurrentCulture, LocaManager.GetString(id), days);
    }
}
