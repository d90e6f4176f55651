using Vitaro.Engine.Rendering;
using System.Collections;
using QuizFiles;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;

namespace Vitaro.Tests.Quiz;

/// <summary>Records what the quiz engine asks of the server client and answers from prepared data.</summary>
public sealed class RecordingServer : IResultSender, ISectionListSource, IFileDownloader
{
    public sealed record Upload(int id, int diamonds, int stars, List<Progress> progress, List<SectionResults> results);

    public List<Upload> uploads { get; } = new();
    public int overviewRequests { get; private set; }
    public List<string> fileRequests { get; } = new();
    public List<string> imageRequests { get; } = new();

    /// <summary>Files the "server" holds, by folder/name.</summary>
    public Dictionary<string, string> files { get; } = new();
    public Dictionary<string, byte[]> images { get; } = new();

    public SectionData[]? overview;

    public void SendResult(int _id, string _password, int _diamonds, int _stars, List<Progress> _progress,
        List<SectionResults> _results, OnResultUpdatedDelegate _callback)
    {
        uploads.Add(new Upload(_id, _diamonds, _stars, _progress, _results));
        _callback(ServerError.noError, null);
    }

    public void GetSectionList(OnCheckSectionListDelegate _callback)
    {
        overviewRequests++;
        if (overview == null) _callback(ServerError.offline, null);
        else _callback(ServerError.noError, overview);
    }

    public IEnumerator DownloadFileR(string folder, string fileName, RetrieveQuizdataCallback? callback)
    {
        fileRequests.Add(folder + "/" + fileName);
        yield return null;
        if (files.TryGetValue(folder + "/" + fileName, out var text) && StorageHandler.SaveFileToStorage(folder, fileName, text))
            callback?.Invoke(true);
        else
            callback?.Invoke(false);
    }

    public IEnumerator DownloadImageR(string folder, string iconName, RetrieveImageCallback callback)
    {
        imageRequests.Add(folder + "/" + iconName);
        yield return null;
        if (images.TryGetValue(folder + "/" + iconName, out var bytes))
        {
            StorageHandler.SaveImageToStorage(iconName, bytes);
            callback(Graphics.textures.FromPng(bytes));
        }
    }

    public void Register()
    {
        AppServices.resultSender = this;
        AppServices.sectionListSource = this;
        AppServices.downloader = this;
    }
}
