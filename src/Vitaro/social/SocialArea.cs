using Vitaro.Engine.Core;


namespace Vitaro.Social;

/// <summary>
/// The tabbed lists of the social screen: friends, colleagues at the place of work, the team, and
/// the history of the shown list over it. The first showing opens the team; later showings reload
/// the last list.
/// </summary>
public sealed class SocialArea : Component
{
    public ListElement[] lists = [];
    public ListBtn[] lstBtns = [];
    public readonly Dictionary<ListMode, ListElement> dict = new();
    public ListMode mode = ListMode.None;
    public bool historyActive;

    protected override void Awake() => BuildDict();

    /// <summary>The lookup from mode to entry; built again when the layout set the entries later.</summary>
    void BuildDict()
    {
        dict.Clear();
        foreach (var entry in lists)
            dict[entry.mode] = entry;
    }

    protected override void OnEnable()
    {
        if (lists.Length == 0)
            return;
        if (mode != ListMode.None)
            ChangeMode(mode, true);
        else
            ChangeMode(ListMode.Team, false);
    }

    public void ChangeMode(ListMode nMode, bool forceReload)
    {
        if (historyActive)
        {
            historyActive = false;
            Entry(ListMode.History)?.Deactivate();
        }
        if (nMode == mode && !forceReload)
            return;
        if (mode != ListMode.None)
            Entry(mode)?.Deactivate();
        Entry(nMode)?.Activate(nMode);
        foreach (var b in lstBtns)
            b?.UpdateButton(nMode);
        mode = nMode;
    }

    public void ShowHistory()
    {
        historyActive = true;
        Entry(mode)?.Deactivate();
        Entry(ListMode.History)?.Activate(mode);
    }

    public void ShowOverview()
    {
        historyActive = false;
        Entry(ListMode.History)?.Deactivate();
        ChangeMode(mode, true);
    }

    ListElement? Entry(ListMode m)
    {
        if (dict.Count != lists.Length)
            BuildDict();
        return dict.TryGetValue(m, out var e) ? e : null;
    }
}
