using Vitaro.Social;

namespace Vitaro.Screens;

// The certificate button opens the request dialog for this section and the current quarter.
public sealed partial class SectionScreen
{
    public CertificateScreen? requestScreen;

    partial void ShowCertificateRequest(int section, int year, int quarter) =>
        requestScreen?.Show(section, year, quarter, null);
}
