using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using QuizFiles;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Social;

/// <summary>One row of the certificate list: a section with one button per quarter, oldest on the left.</summary>
public sealed class CertificateElement : Component
{
    public Text? header;
    public Image? background;
    public RawImage? icon;
    public CertificateBtn[] certificates = Array.Empty<CertificateBtn>();

    public int SectionID { get; private set; } = -1;

    SectionData? shown;

    public void Show(SectionData section, int finalQuarter, int year)
    {
        SectionID = section.section;
        if (header != null)
            header.text = section.name;
        if (background != null)
            background.color = Color.FromHex(QuizData.GetTheme(section.colortheme).Bar);
        Watch(section);
        UpdateDate(finalQuarter, year);
    }

    /// <summary>Every button back to the empty state, the rightmost at (<paramref name="finalQuarter"/>, <paramref name="year"/>).</summary>
    public void UpdateDate(int finalquater, int year)
    {
        var quarters = CertificatePeriod.Quarters(finalquater, year, certificates.Length);
        for (int i = certificates.Length - 1; i >= 0; i--)
            certificates[i].Show(quarters[i].quarter, quarters[i].year);
    }

    /// <summary>The buttons of the record's quarter show it.</summary>
    public void UpdateInfo(CertificateInfo info, CertificateBtn.Callback callback)
    {
        foreach (var b in certificates)
            if (b.CheckTime(info.quarter, info.year))
                b.Show(info, callback);
    }

    /// <summary>The first button of that quarter sets its released marker.</summary>
    public void UpdateReleaseIcon(int year, int quarter, bool releaseState)
    {
        foreach (var b in certificates)
            if (b.UpdateReleaseIcon(quarter, year, releaseState))
                return;
    }

    // The section's picture may arrive after the row is shown.
    void Watch(SectionData section)
    {
        if (shown != null)
            shown.imageUpdated -= ShowIcon;
        shown = section;
        section.imageUpdated += ShowIcon;
        ShowIcon();
    }

    void ShowIcon()
    {
        if (icon == null)
            return;
        icon.texture = shown?.image;
        icon.gameObject.SetActive(shown?.image != null);
    }

    protected override void OnDestroy()
    {
        if (shown != null)
            shown.imageUpdated -= ShowIcon;
    }
}
