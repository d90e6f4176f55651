using Vitaro.Quiz;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>The list of every section's file on the section-settings page: download, update, delete, download all.</summary>
public sealed class SectionDownloadOverview : Component
{
    public Func<GameObject>? sectionInfo;
    public RectTransform? content;
    public readonly List<SectionInfoDetail> sectionList = new();
    bool subscribed;

    protected override void OnEnable()
    {
        CreateList();
        if (!subscribed)
        {
            QuizData.sectionListUpdate += CreateList;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
            QuizData.sectionListUpdate -= CreateList;
        subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    public void CreateList()
    {
        QuizData.SortSections(false);
        int count = QuizData.GetSectionCount();
        for (int k = 0; k < count; k++)
        {
            var data = QuizData.GetSectionData(k)!;
            SectionInfoDetail row;
            if (k < sectionList.Count)
                row = sectionList[k];
            else
            {
                var go = sectionInfo != null ? GameObject.Instantiate(sectionInfo, content) : new GameObject("row");
                if (content != null)
                    go.transform.SetParent(content, false);
                go.SetActive(true);
                row = go.GetComponent<SectionInfoDetail>() ?? go.AddComponent<SectionInfoDetail>();
                sectionList.Add(row);
            }
            row.SetData(data);
        }
        for (int i = sectionList.Count - 1; i >= count; i--)
        {
            GameObject.Destroy(sectionList[i].gameObject);
            sectionList.RemoveAt(i);
        }
    }

    public void DownloadAll()
    {
        if (!OnlineTester.online)
        {
            UISystem.ShowError(Vitaro.Net.ServerError.offline, "");
            return;
        }
        foreach (var row in sectionList.ToArray())
            row.OnClick();
    }
}
