using System.Collections;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Social;

/// <summary>
/// Base of every list of the social and certificate screens: the loading indicator (shown only
/// when a request takes longer than half a second) and the filling of <see cref="SocialElement"/>
/// rows, which reuses the existing rows at once and creates at most one new row per frame.
/// Lists with other rows use <see cref="FillRows{TRow,TRecord}"/> with their own template.
/// </summary>
public abstract class BaseList : Component
{
    public const float loadingDelay = 0.5f;

    public RectTransform? contentList;
    public Func<GameObject>? rowTemplate;
    public GameObject? loadingObj;
    public readonly List<SocialElement> listElements = new();
    public ListMode listMode;
    public bool loading;

    /// <summary>Routines of this list that <see cref="StopLazyLoading"/> ends.</summary>
    readonly List<Coroutine> running = new();
    /// <summary>The filling under way; a newer one replaces it, so two never share the rows.</summary>
    Coroutine? filling;

    /// <summary>The one entry point for (re)loading the list.</summary>
    public abstract void LoadData(ListMode mode);

    public void GetSocialData(ServerError _error, SocialInfo[]? data) => StartFill(data, null);

    public void GetSocialData(ServerError _error, SocialInfo[]? data, SocialElement.OnSocialBtnClick _callback) =>
        StartFill(data, _callback);

    void StartFill(SocialInfo[]? data, SocialElement.OnSocialBtnClick? callback)
    {
        // A failed request delivers no records: the rows stay as they were.
        var mode = listMode;
        StartFilling(FillRows(listElements, data, CreateRow, (row, info) => ShowRow(row, info, mode, callback)));
        ChangeLoad(false);
    }

    static void ShowRow(SocialElement row, SocialInfo info, ListMode mode, SocialElement.OnSocialBtnClick? callback)
    {
        if (callback != null)
            row.ShowInfo(info, mode, callback);
        else
            row.ShowInfo(info, mode);
    }

    public void AddSocialData(SocialInfo data) => AddRow(data, null);

    public void AddSocialData(SocialInfo data, SocialElement.OnSocialBtnClick _callback) => AddRow(data, _callback);

    void AddRow(SocialInfo data, SocialElement.OnSocialBtnClick? callback)
    {
        var row = CreateRow();
        ShowRow(row, data, listMode, callback);
        listElements.Add(row);
        if (contentList != null)
            LayoutRebuilder.MarkLayoutForRebuild(contentList);
    }

    /// <summary>A new row from the template under <see cref="contentList"/>.</summary>
    protected SocialElement CreateRow() => RowPool.Create<SocialElement>(rowTemplate, contentList, "row");

    /// <summary>
    /// Shows <paramref name="data"/> in <paramref name="rows"/>: a row that exists is shown again
    /// and filled in the same frame; a missing row is created, and the next one waits for a later
    /// frame. Rows beyond the records are destroyed. Absent data changes nothing.
    /// </summary>
    protected IEnumerator FillRows<TRow, TRecord>(List<TRow> rows, TRecord[]? data, Func<TRow> create, Action<TRow, TRecord> show)
        where TRow : Component
    {
        if (data == null)
        {
            RebuildNow();
            yield break;
        }
        for (int i = 0; i < data.Length; i++)
        {
            if (i < rows.Count && rows[i] != null)
            {
                rows[i].gameObject.SetActive(true);
                show(rows[i], data[i]);
                continue;
            }
            var row = create();
            show(row, data[i]);
            if (i < rows.Count)
                rows[i] = row;
            else
                rows.Add(row);
            if (i + 1 < data.Length && !(i + 1 < rows.Count && rows[i + 1] != null))
                yield return NextFrame();
        }
        for (int i = rows.Count - 1; i >= data.Length; i--)
        {
            if (rows[i] != null)
                GameObject.Destroy(rows[i].gameObject);
            rows.RemoveAt(i);
        }
        RebuildNow();
    }

    /// <summary>
    /// Waits for the end of a later frame. A wait for the end of the frame alone would resume in the
    /// frame that started it when the filling began during a frame, and make two rows there.
    /// </summary>
    static IEnumerator NextFrame()
    {
        int frame = Time.frameCount;
        do
            yield return new WaitForEndOfFrame();
        while (Time.frameCount == frame);
    }

    protected void RebuildNow()
    {
        if (contentList != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(contentList);
    }

    protected void MarkRebuild()
    {
        if (contentList != null)
            LayoutRebuilder.MarkLayoutForRebuild(contentList);
    }

    /// <summary>Stops the list's routines and destroys every row.</summary>
    public virtual void ClearList()
    {
        StopLazyLoading();
        foreach (var row in listElements)
            if (row != null)
                GameObject.Destroy(row.gameObject);
        listElements.Clear();
    }

    /// <summary>Stops the lazy filling and the delayed loading indicator.</summary>
    public void StopLazyLoading()
    {
        foreach (var c in running)
            StopCoroutine(c);
        running.Clear();
        filling = null;
    }

    public void ChangeLoad(bool mode)
    {
        loading = mode;
        if (mode)
            Run(ShowLoadingLater());
        else
            loadingObj?.SetActive(false);
    }

    IEnumerator ShowLoadingLater()
    {
        yield return new WaitForSeconds(loadingDelay);
        if (loading)
            loadingObj?.SetActive(true);
    }

    /// <summary>Starts a filling routine in place of the one under way.</summary>
    protected void StartFilling(IEnumerator routine)
    {
        if (filling != null)
            StopCoroutine(filling);
        filling = Run(routine);
    }

    /// <summary>Starts a routine that <see cref="StopLazyLoading"/> can end; nothing runs while the list is hidden.</summary>
    protected Coroutine? Run(IEnumerator routine)
    {
        running.RemoveAll(c => c.isDone);
        if (!gameObject.activeInHierarchy)
        {
            // A hidden list stops its routines: only the steps before the first wait run.
            routine.MoveNext();
            return null;
        }
        var c = StartCoroutine(routine);
        running.Add(c);
        return c;
    }

    protected override void OnDisable()
    {
        // The engine stops the routines of a hidden object; forget them.
        running.Clear();
        filling = null;
    }
}
