using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Social;

/// <summary>
/// The certificate list: one row per section with a certificate in the user's language, one
/// button per quarter of the shown period, and a year selector from 2016 to the current year.
/// </summary>
public sealed class CertificateList : BaseList
{
    /// <summary>A request was sent for that quarter; <paramref name="released"/>: a copy went to the team.</summary>
    public delegate void Callback(int sectionId, int year, int quarter, bool released);

    public static int baseYear = CertificatePeriod.baseYear;

    public Text? yearLabel;
    public Button? prevYear;
    public Button? nextYear;
    public CertificateScreen? requestScreen;
    /// <summary>Shown instead of the rows when no section offers a certificate.</summary>
    public GameObject? emptyHint;
    public readonly List<CertificateElement> elements = new();
    public int year;

    protected override void Awake()
    {
        prevYear?.onClick.AddListener(() => ChangeYear(false));
        nextYear?.onClick.AddListener(() => ChangeYear(true));
    }

    public override void LoadData(ListMode mode)
    {
        AnalyticsHandler.LogEvent("CertificateList", "User", "1");
        listMode = ListMode.Certificates;
        ChangeLoad(true);
        var now = WallClock.Now;
        CheckYearLogic(now.Year);
        int final = CertificatePeriod.GetFinalQuarter(year, now);
        QuizData.SortSections(true);

        int used = 0;
        for (int i = 0; i < QuizData.GetSectionCount(); i++)
        {
            var section = QuizData.GetSectionData(i);
            if (section == null || !section.hasCertificate || !QuizData.CheckLanguage(section.language))
                continue;
            var row = used < elements.Count && elements[used] != null ? elements[used] : CreateElement();
            if (used < elements.Count)
                elements[used] = row;
            else
                elements.Add(row);
            row.gameObject.SetActive(true);
            row.Show(section, final, year);
            used++;
        }
        for (int i = elements.Count - 1; i >= used; i--)
        {
            if (elements[i] != null)
                GameObject.Destroy(elements[i].gameObject);
            elements.RemoveAt(i);
        }
        emptyHint?.SetActive(used == 0);
        RequestData(final);
        MarkRebuild();
    }

    CertificateElement CreateElement()
    {
        var go = rowTemplate != null ? GameObject.Instantiate(rowTemplate, contentList) : new GameObject("certificateRow");
        if (contentList != null && go.transform.parent != contentList)
            go.transform.SetParent(contentList, false);
        return go.GetComponent<CertificateElement>() ?? go.AddComponent<CertificateElement>();
    }

    /// <summary>Asks for the shown period: the whole year once it is complete, else the last four quarters.</summary>
    void RequestData(int final)
    {
        if (yearLabel != null)
            yearLabel.text = CertificatePeriod.Label(year, final);
        if (final == 4)
            DataExchange2.GetCertificateData(year.ToString(CultureInfo.InvariantCulture), HandleFeedback);
        else
            DataExchange2.GetCertificateData(final + 1, year - 1, final, year, HandleFeedback);
    }

    public void CheckYearLogic(int y)
    {
        var now = WallClock.Now;
        year = CertificatePeriod.Clamp(y, now);
        if (prevYear != null)
            prevYear.interactable = year > baseYear;
        if (nextYear != null)
            nextYear.interactable = year < now.Year;
        if (yearLabel != null)
            yearLabel.text = year.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeYear(bool next)
    {
        CheckYearLogic(next ? year + 1 : year - 1);
        ChangeLoad(true);
        int final = CertificatePeriod.GetFinalQuarter(year);
        RequestData(final);
        foreach (var row in elements)
            row.UpdateDate(final, year);
    }

    public void HandleFeedback(ServerError _error, CertificateInfo[]? data)
    {
        if (_error == ServerError.noError && data != null)
            foreach (var record in data)
                foreach (var row in elements)
                    if (row.SectionID == record.sectionId)
                        row.UpdateInfo(record, OpenRequestScreen);
        ChangeLoad(false);
        MarkRebuild();
    }

    public void OpenRequestScreen(int sectionId, int _year, int quarter) =>
        requestScreen?.Show(sectionId, _year, quarter, HandleRequestFeedback);

    /// <summary>
    /// After a request: a copy to the team marks the quarter released at once. A request without a
    /// copy leaves the marker as it was, since the server keeps an earlier release. The period is
    /// then asked for again, so the marker ends as the server has it (a team without a mail
    /// address gets no copy, and the certificate stays unreleased).
    /// </summary>
    public void HandleRequestFeedback(int sectionId, int _year, int quarter, bool released)
    {
        if (released)
            elements.FirstOrDefault(r => r.SectionID == sectionId)?.UpdateReleaseIcon(_year, quarter, true);
        ChangeLoad(true);
        RequestData(CertificatePeriod.GetFinalQuarter(year));
    }
}
