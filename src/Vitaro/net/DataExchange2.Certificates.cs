using System.Collections;
using Vitaro.Analytics;

namespace Vitaro.Net;

// Certificate endpoints: the lists by year or span, the request (mail) and the existence check.
public sealed partial class DataExchange2
{
    /// <summary>The certificate records of one year (the year as decimal text).</summary>
    public static void GetCertificateData(string year, OnCertificateDelegate _callback) =>
        GetCertificates(new YearPayload { year = year ?? "" }, _callback);

    /// <summary>The certificate records from quarter <paramref name="sQuarter"/> of <paramref name="sYear"/> to <paramref name="eQuarter"/> of <paramref name="eYear"/>.</summary>
    public static void GetCertificateData(int sQuarter, int sYear, int eQuarter, int eYear, OnCertificateDelegate _callback) =>
        GetCertificates(new SpanPayload
        {
            startDate = new QuarterPayload { year = Text(sYear), quarter = Text(sQuarter) },
            endDate = new QuarterPayload { year = Text(eYear), quarter = Text(eQuarter) },
        }, _callback);

    static void GetCertificates(object payload, OnCertificateDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, null);
            return;
        }
        var call = GetWith("/history/Certificates/?data={0}", payload);
        Run(ListR<CertificateInfo>(call, (e, list) => _callback(e, list)), () => _callback(ServerError.unknownServerError, null));
    }

    public static void RequestCertificate(int year, int quater, int sectionID, bool sendCopy, OnCertificateDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null);
            return;
        }
        var call = GetWith("/history/RequestCertificate/?data={0}", new RequestCertificatePayload
        {
            year = Text(year),
            quarter = Text(quater),
            sectionID = Text(sectionID),
            sendCopy = sendCopy ? "1" : "0",
        });
        Run(RequestCertificateR(call, year, quater, sectionID, sendCopy, _callback),
            () => _callback(ServerError.unknownServerError, null));
    }

    static IEnumerator RequestCertificateR(Call call, int year, int quater, int sectionID, bool sendCopy, OnCertificateDelegate _callback)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        if (Succeeded(o))
        {
            AnalyticsHandler.LogEvent("CertificateRequested", new Dictionary<string, string>
            {
                ["sectionID"] = Text(sectionID),
                ["year"] = Text(year),
                ["quater"] = Text(quater),
                ["sendCopy"] = sendCopy ? "True" : "False",
            });
            _callback(ServerError.noError, null);
        }
        else
        {
            _callback(o.status == 404 ? ServerError.mailInvalid : ServerError.unknownServerError, null);
        }
    }

    public static void CheckCertificate(int year, int quater, int sectionID, ServerActionDone _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline);
            return;
        }
        var call = GetWith("/history/CheckCertificate/?data={0}", new CheckCertificatePayload
        {
            year = Text(year),
            quarter = Text(quater),
            sectionID = Text(sectionID),
        });
        Run(CheckCertificateR(call, _callback), () => _callback(ServerError.unknownServerError));
    }

    static IEnumerator CheckCertificateR(Call call, ServerActionDone _callback)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        // An empty body, or one that holds no record, means no certificate exists.
        _callback(Succeeded(o) && TryRead<CertificateInfo>(o, out _) ? ServerError.noError : ServerError.unknownServerError);
    }
}
