using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// One quarter of a certificate row: the quarter and year, the progress reached with its rating
/// colour, and a marker once a copy went to the user's team. Clickable from 60 % on.
/// </summary>
public sealed class CertificateBtn : Component
{
    public delegate void Callback(int sectionId, int year, int quarter);

    /// <summary>Progress from which a certificate can be requested.</summary>
    public const float requiredProgress = 60f;

    public Text? Header;
    public int quarter;
    public int year;
    public Button? btn;
    public Image? btnImage;
    public Text? progress;
    public GameObject? percentageLabel;
    public GameObject? releasedIcon;
    public CertificateInfo? _info;

    /// <summary>The empty state of quarter (<paramref name="q"/>, <paramref name="_year"/>): no number, not clickable.</summary>
    public void Show(int q, int _year)
    {
        quarter = q;
        year = _year;
        _info = null;
        releasedIcon?.SetActive(false);
        SetHeader();
        ApplyRating(0);
        progress?.gameObject.SetActive(false);
        percentageLabel?.SetActive(false);
        if (btn != null)
        {
            btn.onClick.RemoveAllListeners();
            btn.interactable = false;
        }
    }

    /// <summary>Shows a record: its progress and rating, the released marker, clickable from 60 % on.</summary>
    public void Show(CertificateInfo info, Callback callback)
    {
        _info = info;
        quarter = info.quarter;
        year = info.year;
        SetHeader();
        ApplyRating(info.progress);
        if (progress != null)
        {
            progress.text = info.progress.ToString(CultureInfo.CurrentCulture);
            progress.gameObject.SetActive(true);
        }
        percentageLabel?.SetActive(true);
        releasedIcon?.SetActive(info.released);
        if (btn != null)
        {
            bool eligible = info.progress >= requiredProgress;
            btn.interactable = eligible;
            btn.onClick.RemoveAllListeners();
            if (eligible)
                btn.onClick.AddListener(() => callback?.Invoke(info.sectionId, info.year, info.quarter));
        }
    }

    public bool CheckTime(int _quarter, int _year) => quarter == _quarter && year == _year;

    /// <summary>Sets the released marker when this button stands for that quarter; true when it does.</summary>
    public bool UpdateReleaseIcon(int _quarter, int _year, bool releaseState)
    {
        if (!CheckTime(_quarter, _year))
            return false;
        releasedIcon?.SetActive(releaseState);
        if (_info != null)
            _info.released = releaseState;
        return true;
    }

    void SetHeader()
    {
        if (Header != null)
            Header.text = string.Format(CultureInfo.CurrentCulture, LocaManager.GetString("Default.QUARTER"), quarter, year);
    }

    void ApplyRating(float value)
    {
        if (btnImage == null || UISystem.GetCertificateRating(value) is not { } rating)
            return;
        btnImage.sprite = rating.icon ?? btnImage.sprite;
        btnImage.color = rating.color;
    }
}
