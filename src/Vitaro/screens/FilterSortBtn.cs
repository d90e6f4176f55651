using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>One option of the filter popup: a category to toggle or a sort order with an optional direction arrow.</summary>
public sealed class FilterSortBtn : Component
{
    public GameObject? indicator;
    public Text? Label;
    public Image? sortingDir;
    public Button? btn;
    public Sprite? sortASC;
    public Sprite? sortDESC;

    public int compareValue;
    public bool sortDir = true;
    public Action<int, bool>? function;
    public bool isActive;
    bool isSort;
    bool bound;

    public void SetValues(SortingTypes type, Action<int, bool> callback)
    {
        isSort = true;
        Bind(type.label, (int)type.sorting, callback);
        sortDir = true;
        SetArrowVisible(type.reversable);
        if (sortingDir != null)
            sortingDir.sprite = sortASC;
    }

    public void SetValues(FilterType type, Action<int, bool> callback)
    {
        isSort = false;
        Bind(type.label, (int)type.category, callback);
        SetArrowVisible(false);
    }

    // The arrow may sit on its own button; that one goes with it.
    void SetArrowVisible(bool visible)
    {
        if (sortingDir == null)
            return;
        sortingDir.gameObject.SetActive(visible);
        if (sortingDir.transform.parent?.GetComponent<Button>() is { } arrowButton && arrowButton.gameObject != gameObject)
            arrowButton.gameObject.SetActive(visible);
    }

    void Bind(string label, int value, Action<int, bool> callback)
    {
        if (Label != null)
            Label.text = LocaManager.GetString(label);
        compareValue = value;
        function = callback;
        if (!bound && btn != null)
        {
            btn.onClick.AddListener(OnPressed);
            bound = true;
        }
    }

    void OnPressed()
    {
        if (isSort)
            function?.Invoke(compareValue, sortDir);
        else
            function?.Invoke(compareValue, false);
    }

    /// <summary>Marks the option selected when its bits are all in the active value ("all" only matches "all").</summary>
    public void SetStatus(int activeValue, bool asc)
    {
        int all = (int)SectionCategories.Alle;
        isActive = activeValue == all ? compareValue == all : (compareValue & activeValue) == compareValue && compareValue != 0;
        if (isSort)
            isActive = compareValue == activeValue;
        indicator?.SetActive(isActive);
        if (isSort && isActive)
            sortDir = asc;
        if (sortingDir != null)
            sortingDir.sprite = sortDir ? sortASC : sortDESC;
    }

    public void ToogleSortDir()
    {
        if (!isSort)
            return;
        sortDir = !sortDir;
        if (sortingDir != null)
            sortingDir.sprite = sortDir ? sortASC : sortDESC;
        if (isActive)
            function?.Invoke(compareValue, sortDir);
    }
}
