using System.Globalization;
using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.Loca;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

// The tiles: building, filtering, sorting, paging with snapping and the page dots.
public sealed partial class MainMenu
{
    public const float pageWidth = 768f;

    public int sectionsPerPage = 4;
    public Sprite?[] scrollIndicatorSprites = new Sprite?[2];
    public ScrollRect? scrollRect;
    /// <summary>The scroll content whose width follows the page count.</summary>
    public RectTransform? parent;
    public RectTransform? buttonParent;
    public Func<GameObject>? buttonTemplate;
    public RectTransform? indicatorParent;
    public Func<GameObject>? indicatorTemplate;

    public readonly List<SectionButton> sectionButtons = new();
    public readonly List<Image> scrollIndicators = new();
    public int actPage;
    public int numPages;
    public float scrollperPage;
    public bool dragActive;
    public float scrollSpeed = 1.5f;
    public float beginScrollOffset = 0.1f;
    public float blockScrollCounter;
    public SectionCategories activeFilter = SectionCategories.Alle;
    public Sorting activeSort = Sorting.Default;
    public bool sortascending = true;
    public int disabledSections;
    bool dragBound;

    public void GenerateSectionButtons()
    {
        BindDrag();
        int kept = 0;
        for (int i = 0; i < QuizData.GetSectionCount(); i++)
        {
            var data = QuizData.GetSectionData(i);
            if (data == null || !QuizData.CheckLanguage(data.language))
                continue;
            SectionButton tile;
            if (kept < sectionButtons.Count)
                tile = sectionButtons[kept];
            else
            {
                var go = buttonTemplate != null ? GameObject.Instantiate(buttonTemplate, buttonParent) : new GameObject("tile");
                tile = go.GetComponent<SectionButton>() ?? go.AddComponent<SectionButton>();
                if (buttonParent != null)
                    go.transform.SetParent(buttonParent, false);
                sectionButtons.Add(tile);
            }
            tile.Init(data, this);
            tile.gameObject.name = "section_" + data.section.ToString(CultureInfo.InvariantCulture);
            tile.gameObject.SetActive(true);
            kept++;
        }
        for (int i = sectionButtons.Count - 1; i >= kept; i--)
        {
            GameObject.Destroy(sectionButtons[i].gameObject);
            sectionButtons.RemoveAt(i);
        }
        SetPages(MainMenuRules.PageCount(sectionButtons.Count, sectionsPerPage));
        ApplyFilter(SectionCategories.Alle, false);
        ApplySorting(Sorting.Default, true, false);
    }

    void BindDrag()
    {
        if (dragBound || scrollRect == null)
            return;
        dragBound = true;
        scrollRect.inertia = false;
        scrollRect.onBeginDrag.AddListener(_ => OnDrag(true));
        scrollRect.onEndDrag.AddListener(_ => OnDrag(false));
    }

    // Page count, dots, content width, and the list placed at its right end to glide back to page 0.
    void SetPages(int pages)
    {
        numPages = pages;
        while (scrollIndicators.Count < numPages)
        {
            var go = indicatorTemplate != null ? GameObject.Instantiate(indicatorTemplate, indicatorParent) : new GameObject("dot");
            if (indicatorParent != null)
                go.transform.SetParent(indicatorParent, false);
            go.SetActive(true);
            scrollIndicators.Add(go.GetComponent<Image>() ?? go.AddComponent<Image>());
        }
        for (int i = scrollIndicators.Count - 1; i >= numPages && i >= 0; i--)
        {
            GameObject.Destroy(scrollIndicators[i].gameObject);
            scrollIndicators.RemoveAt(i);
        }
        if (parent != null)
            parent.sizeDelta = new Vector2(MathF.Max(1, numPages) * pageWidth, parent.sizeDelta.Y);
        scrollperPage = MainMenuRules.ScrollPerPage(numPages);
        if (scrollRect != null)
            scrollRect.horizontalNormalizedPosition = 1f;
    }

    public void ApplyFilter(int value, bool asc)
    {
        ApplyFilter(MainMenuRules.NextFilter(activeFilter, value), true);
    }

    public void ApplyFilter(SectionCategories categories, bool openPopup)
    {
        disabledSections = 0;
        foreach (var tile in sectionButtons)
        {
            var data = tile.sectionData;
            bool shown = data != null && QuizData.CheckLanguage(data.language) && MainMenuRules.PassesFilter(categories, tile.sectionCategory);
            tile.gameObject.SetActive(shown);
            if (!shown)
                disabledSections++;
        }
        int pages = MainMenuRules.PageCount(sectionButtons.Count - disabledSections, sectionsPerPage);
        numPages = pages;
        if (parent != null)
            parent.sizeDelta = new Vector2(MathF.Max(1, numPages) * pageWidth, parent.sizeDelta.Y);
        scrollperPage = MainMenuRules.ScrollPerPage(numPages);
        if (scrollRect != null)
            scrollRect.horizontalNormalizedPosition = 1f;
        actPage = 0;
        activeFilter = categories;
        filterPopup?.Close();
        UpdatePageDots();
        UpdateButtons();
        UpdateFilterText();
        if (openPopup)
            OpenFilterPopup(false);
    }

    public void ApplySorting(int value, bool asc) => ApplySorting((Sorting)value, asc, true);

    public void ApplySorting(Sorting sortingtype, bool asc, bool openPopup)
    {
        // Stable: equal tiles keep their order.
        var ordered = sectionButtons
            .Select((tile, index) => (tile, index))
            .OrderBy(t => t, Comparer<(SectionButton tile, int index)>.Create((a, b) =>
            {
                int c = a.tile.sectionData == null || b.tile.sectionData == null ? 0
                    : MainMenuRules.Compare(a.tile.sectionData, b.tile.sectionData, sortingtype, asc, Status);
                return c != 0 ? c : a.index.CompareTo(b.index);
            }))
            .Select(t => t.tile)
            .ToList();
        sectionButtons.Clear();
        sectionButtons.AddRange(ordered);
        for (int i = 0; i < sectionButtons.Count; i++)
            sectionButtons[i].transform.SetSiblingIndex(i);
        sortascending = asc;
        activeSort = sortingtype;
        UpdateFilterText();
        if (openPopup)
            OpenFilterPopup(true);
    }

    static bool Status(int sectionId, out int days, out int progress)
    {
        days = -1;
        progress = 0;
        return QuizData.GetSectionStatus(sectionId, ref progress, ref days);
    }

    public void OpenFilterPopup(bool sorting) => filterPopup?.OpenPopup(sorting, activeFilter, activeSort);

    void UpdateFilterText()
    {
        if (filterText == null)
            return;
        filterText.text = MainMenuRules.FilterText(
            activeFilter != SectionCategories.Alle,
            activeSort != Sorting.Default,
            LocaManager.GetString("FILTER_ACTIVE"),
            LocaManager.GetString("SORT_ACTIVE"));
    }

    public void UpdateButtons()
    {
        int per = Math.Max(1, sectionsPerPage);
        var status = new List<(int days, int progress)>(per);
        for (int page = 0; page < numPages; page++)
        {
            int start = page * per;
            int end = Math.Min(start + per, sectionButtons.Count);
            status.Clear();
            for (int i = start; i < end; i++)
            {
                int progress = 0, days = -1;
                var data = sectionButtons[i].sectionData;
                if (data == null || !QuizData.GetSectionStatus(data.section, ref progress, ref days))
                    days = -1;
                status.Add((days, progress));
            }
            var (lowestDays, lowestProgress) = MainMenuRules.PageLowest(status);
            for (int i = start; i < end; i++)
                sectionButtons[i].UpdateStatus(lowestDays, lowestProgress, status[i - start].days);
        }
    }

    public void OnDrag(bool begin)
    {
        dragActive = begin;
        if (begin)
            return;
        float p = scrollRect?.horizontalNormalizedPosition ?? 0f;
        int page = MainMenuRules.PageAfterDrag(p, actPage, numPages, beginScrollOffset, scrollperPage);
        if (page != actPage)
        {
            actPage = page;
            AnalyticsHandler.LogEvent("MainMenu", "swipeTo", (actPage + 1).ToString(CultureInfo.InvariantCulture));
        }
        UpdatePageDots();
    }

    void UpdatePageDots()
    {
        for (int i = 0; i < scrollIndicators.Count; i++)
        {
            var dot = scrollIndicators[i];
            dot.sprite = scrollIndicatorSprites.Length > 1 ? scrollIndicatorSprites[i == actPage ? 1 : 0] : dot.sprite;
            dot.gameObject.SetActive(i < numPages);
        }
    }

    protected override void Update()
    {
        PageKeys();
        if (blockScrollCounter > 0)
        {
            blockScrollCounter -= Time.deltaTime;
            return;
        }
        if (dragActive || scrollRect == null)
            return;
        float p = scrollRect.horizontalNormalizedPosition;
        float target = scrollperPage * actPage;
        float next = MainMenuRules.SnapStep(p, target, Time.deltaTime, scrollSpeed);
        if (next != p)
            scrollRect.horizontalNormalizedPosition = next;
    }
}
