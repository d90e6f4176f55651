using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Social;

/// <summary>
/// One history display: a section's name, picture and colour, and the last six calendar weeks
/// from left to right, the newest on the right; weeks without data show their number and empty bars.
/// </summary>
public sealed class HistoryElement : Component
{
    public const int weeks = 6;
    static readonly Calendar calendar = new GregorianCalendar();

    public Text? header;
    public RawImage? icon;
    public Image? background;
    public RectTransform? content;
    public Func<GameObject>? weekTemplate;
    public Button? nextBtn;
    public Button? prevBtn;
    public readonly List<ProgressElement> elements = new();
    public HistoryList? parentObject;
    bool bound;

    /// <summary>
    /// The week numbers of the six columns, oldest first, ending with the week of <paramref name="today"/>.
    /// Weeks start on Monday and week 1 holds 1 January, so the last days of December are a short
    /// week 53 (or 54) of their own; the walk back counts it as the server does.
    /// </summary>
    public static int[] WeekNumbers(DateTime today)
    {
        var result = new int[weeks];
        var day = today.Date;
        for (int k = weeks - 1; k >= 0; k--)
        {
            result[k] = calendar.GetWeekOfYear(day, CalendarWeekRule.FirstDay, DayOfWeek.Monday);
            day = StartOfWeek(day).AddDays(-1);
        }
        return result;
    }

    /// <summary>Monday of the date's week, or 1 January when the week began in the year before.</summary>
    static DateTime StartOfWeek(DateTime day)
    {
        var monday = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        var newYear = new DateTime(day.Year, 1, 1);
        return monday < newYear ? newYear : monday;
    }

    public void Show(int sectionId, HistoryInfo[]? info, HistoryList? parent, DateTime today)
    {
        gameObject.SetActive(true);
        Bind();
        var section = QuizData.GetSectionDataByID(sectionId);
        if (section != null)
        {
            var theme = QuizData.GetTheme(section.colortheme);
            if (background != null)
                background.color = Color.FromHex(theme.Bar);
            if (icon != null)
            {
                icon.texture = section.image;
                icon.gameObject.SetActive(section.image != null);
            }
            if (header != null)
                header.text = section.name ?? "";
        }
        parentObject = parent;
        SetArrows(true);

        var empty = WeekNumbers(today);
        RowPool.Fill(elements, Enumerable.Range(0, weeks).ToArray(),
            () => RowPool.Create<ProgressElement>(weekTemplate, content, "week"), (column, k) =>
            {
                // The rightmost column is the newest week; the server sends the newest first.
                int index = weeks - 1 - k;
                if (info != null && index < info.Length && info[index] != null)
                    column.Show(info[index]);
                else
                    column.Show(empty[k]);
            });
    }

    public void Hide() => gameObject.SetActive(false);

    public void Next()
    {
        if (parentObject == null)
            return;
        SetArrows(false);
        parentObject.Next();
    }

    public void Prev()
    {
        if (parentObject == null)
            return;
        SetArrows(false);
        parentObject.Prev();
    }

    public void SetArrows(bool on)
    {
        if (nextBtn != null)
            nextBtn.interactable = on;
        if (prevBtn != null)
            prevBtn.interactable = on;
    }

    void Bind()
    {
        if (bound)
            return;
        bound = true;
        nextBtn?.onClick.AddListener(Next);
        prevBtn?.onClick.AddListener(Prev);
    }
}
