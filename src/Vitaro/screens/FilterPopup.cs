using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>The popup over the main menu listing either the filter options or the sort options.</summary>
public sealed class FilterPopup : Component
{
    public MainMenu? mainMenu;
    public Text? header;
    public FilterType[] filter = [];
    public SortingTypes[] sorting = [];
    public Func<GameObject>? template;
    public RectTransform? target;

    public readonly List<FilterSortBtn> filterButtons = new();
    public readonly List<FilterSortBtn> sortingButtons = new();

    public bool isOpen => gameObject.activeSelf;

    // The open list is a modal layer: Escape closes it, the menu behind gets nothing.
    protected override void Awake() => PopupModal.For(gameObject, () => true, Close);

    public void OpenPopup(bool sorting, SectionCategories activeFilter, Sorting activeSort)
    {
        if (sorting && sortingButtons.Count == 0)
            foreach (var option in this.sorting)
            {
                var b = Create(sortingButtons);
                b.SetValues(option, (v, asc) => mainMenu?.ApplySorting(v, asc));
                b.gameObject.name = "sort" + b.compareValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        if (!sorting && filterButtons.Count == 0)
            foreach (var option in filter)
            {
                var b = Create(filterButtons);
                b.SetValues(option, (v, asc) => mainMenu?.ApplyFilter(v, asc));
                b.gameObject.name = b.compareValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

        bool asc = mainMenu?.sortascending ?? true;
        foreach (var b in sortingButtons)
        {
            b.gameObject.SetActive(sorting);
            b.SetStatus((int)activeSort, b.compareValue == (int)activeSort ? asc : b.sortDir);
        }
        foreach (var b in filterButtons)
        {
            b.gameObject.SetActive(!sorting);
            b.SetStatus((int)activeFilter, true);
        }
        if (header != null)
            header.text = LocaManager.GetString(sorting ? "Default.SORT_HEADER" : "Default.FILTER_HEADER");
        gameObject.SetActive(true);
    }

    FilterSortBtn Create(List<FilterSortBtn> list)
    {
        var go = template != null ? GameObject.Instantiate(template, target ?? transform) : new GameObject("option");
        var option = go.GetComponent<FilterSortBtn>() ?? go.AddComponent<FilterSortBtn>();
        list.Add(option);
        return option;
    }

    public void Close() => gameObject.SetActive(false);

    public string GetFilterName(SectionCategories category)
    {
        foreach (var f in filter)
            if (f.category == category)
                return LocaManager.GetString(f.label);
        return "";
    }

    public string GetSortName(Sorting sort)
    {
        foreach (var s in sorting)
            if (s.sorting == sort)
                return LocaManager.GetString(s.label);
        return "";
    }
}
