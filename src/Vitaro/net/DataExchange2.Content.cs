using System.Collections;
using QuizFiles;
using Vitaro.Account;
using Vitaro.Engine.Rendering;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Net;

// Results and content endpoints: result upload, section overview, file and image downloads.
public sealed partial class DataExchange2
{
    // ---- results ----

    /// <summary>Uploads the complete results and progress of the device; <paramref name="_password"/> is not sent.</summary>
    public static void SendResult(int _id, string _password, int _diamonds, int _stars, List<Progress> _progress,
        List<SectionResults> _results, OnResultUpdatedDelegate _callback)
    {
        if (!online)
        {
            // The device now holds changes the server has not seen.
            UserData.edited = WallClock.Now;
            _callback?.Invoke(ServerError.offline, null);
            return;
        }
        // No check for an outstanding upload: a later call takes over the receiver.
        sendResultCallback = _callback;
        var record = new UserDataStorage
        {
            id = _id,
            diamonds = _diamonds,
            stars = _stars,
            progress = (_progress ?? []).ToArray(),
            quizdata = (_results ?? []).ToArray(),
        };
        var call = WithBody(HttpMethod.Put, "/user/Results", record, json: true);
        Run(SendResultR(call), () => FinishSendResult(ServerError.unknownServerError));
    }

    static IEnumerator SendResultR(Call call)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        // The answer's content is not used; it only has to be a readable answer.
        FinishSendResult(Succeeded(o) && TryRead<GenericResponse>(o, out _) ? ServerError.noError : ServerError.unknownServerError);
    }

    static void FinishSendResult(ServerError code)
    {
        if (code != ServerError.noError) UserData.edited = WallClock.Now;
        // Cleared before the call: a receiver that starts the next upload keeps that upload's slot.
        var receiver = sendResultCallback;
        sendResultCallback = null;
        receiver?.Invoke(code, null);
    }

    // ---- section overview ----

    public static void GetSectionList(OnCheckSectionListDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null);
            return;
        }
        Run(GetSectionListR(_callback), () => _callback(ServerError.offline, null));
    }

    static IEnumerator GetSectionListR(OnCheckSectionListDelegate _callback)
    {
        var request = Send(Get("/data/Overview", json: true));
        yield return request;
        var o = request.Result;
        if (Succeeded(o) && TryReadList<SectionData>(o, out var sections))
            _callback(ToErrorCode(o.error), sections);
        else
            _callback(ServerError.offline, null);
    }

    // ---- file downloads, one at a time ----

    /// <summary>Routine that downloads a text file and stores it as it arrived; calls back whether it is stored.</summary>
    public static IEnumerator DownloadFileR(string folder, string fileName, RetrieveQuizdataCallback? callback)
    {
        while (waitForDownload) yield return new WaitForFixedUpdate();
        if (!online)
        {
            callback?.Invoke(false);
            yield break;
        }
        waitForDownload = true;
        try
        {
            var call = GetWith("/data/File/?data={0}", new FilePayload { file = fileName ?? "", folder = folder ?? "" }, json: true);
            var request = Send(call);
            yield return request;
            var o = request.Result;
            bool stored = Succeeded(o) && StorageHandler.SaveFileToStorage(folder ?? "", fileName ?? "", BodyText(o));
            if (!stored) Log.Warning($"DataExchange2: download of {folder}/{fileName} failed: {o.error ?? o.status.ToString()}");
            callback?.Invoke(stored);
        }
        finally
        {
            waitForDownload = false;
        }
    }

    // ---- image downloads, first come first served ----

    /// <summary>Routine that queues an image; the first routine to find the queue empty works through it.</summary>
    public static IEnumerator DownloadImageR(string folder, string iconName, RetrieveImageCallback callback)
    {
        // Offline there is nothing to fetch; like any failed image download, nobody is called.
        if (!online) yield break;
        downloadList.Enqueue(new ImageRequest(folder ?? "", iconName ?? "", callback));
        if (downloadList.Count > 1)
        {
            yield return new WaitForEndOfFrame();
            yield break;
        }
        bool finished = false;
        try
        {
            while (downloadList.Count > 0)
            {
                var head = downloadList.Peek();
                var request = Send(GetWith("/data/File/?data={0}", new FilePayload { file = head.Image, folder = head.Folder }));
                yield return request;
                var o = request.Result;
                if (Succeeded(o))
                {
                    var texture = ToTexture(o.body, head.Image);
                    if (texture != null)
                    {
                        StorageHandler.SaveImageToStorage(head.Image, o.body);
                        SafeCall(() => head.callback?.Invoke(texture));
                    }
                    else
                    {
                        Log.Warning($"DataExchange2: {head.Folder}/{head.Image} is not an image");
                    }
                }
                else
                {
                    Log.Warning($"DataExchange2: image {head.Folder}/{head.Image} failed: {o.error ?? "status " + o.status}");
                }
                downloadList.Dequeue();
            }
            finished = true;
        }
        finally
        {
            // A worker stopped half-way (its owner destroyed) must not leave the queue blocked for good.
            if (!finished) downloadList.Clear();
        }
    }

    static Texture? ToTexture(byte[] png, string name)
    {
        try { return Graphics.textures.FromPng(png, name); }
        catch (InvalidDataException) { return null; }
    }

    // One receiver's fault must not stall the other queued images.
    static void SafeCall(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, "DataExchange2: image receiver"); }
    }
}
