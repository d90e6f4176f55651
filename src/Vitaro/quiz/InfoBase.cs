using System.Globalization;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Quiz;

/// <summary>Schedule dates of one subsection. A date at its minimum means "never".</summary>
public class InfoBase
{
    public int id;

    private DateTime _expires = DateTime.MinValue;
    private DateTime _updated = DateTime.MinValue;
    // Text twins of the dates, in the platform's default date-and-time form.
    public string _expiresString = "";
    public string _updatedString = "";

    public DateTime expires
    {
        get
        {
            if (_expires == DateTime.MinValue && _expiresString.Length > 0
                && DateTime.TryParse(_expiresString, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed))
                _expires = parsed;
            return _expires;
        }
        set
        {
            _expires = value;
            _expiresString = value.ToString(CultureInfo.CurrentCulture);
        }
    }

    public DateTime updated
    {
        get => _updated;
        set
        {
            _updated = value;
            _updatedString = value.ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>-1 when never scheduled; otherwise whole days until expiry (halves to even), 0 once due.</summary>
    public int GetDaysLeft() => GetDaysLeft(WallClock.Now);

    public int GetDaysLeft(DateTime now) => DaysUntil(expires, now);

    public void SetDaysLeft(int days) => SetDaysLeft(days, WallClock.Now);

    public void SetDaysLeft(int days, DateTime now) => expires = now.AddDays(days);

    public bool WasPlayedToday() => WasPlayedToday(WallClock.Now);

    public bool WasPlayedToday(DateTime now) =>
        updated != DateTime.MinValue && (now - updated).TotalDays < 1.0;

    /// <summary>Days from <paramref name="now"/> to <paramref name="date"/>, rounded (halves to even) when positive, else 0; -1 for the minimum date.</summary>
    public static int DaysUntil(DateTime date, DateTime now)
    {
        if (date == DateTime.MinValue) return -1;
        double days = (date - now).TotalDays;
        return days > 0 ? (int)Math.Round(days, MidpointRounding.ToEven) : 0;
    }
}
