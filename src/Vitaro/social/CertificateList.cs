namespace Vitaro.Social;

/// <summary>The certificate list: one row per section with a certificate, one button per quarter.</summary>
public sealed partial class CertificateList
{
    /// <summary>A request was sent for that quarter; <paramref name="released"/>: a copy went to the team.</summary>
    public delegate void Callback(int sectionId, int year, int quarter, bool released);
}
