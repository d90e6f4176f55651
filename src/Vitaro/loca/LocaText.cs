using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Loca;

/// <summary>Shows the text of a localisation id on the labels of its object and follows every table change.</summary>
public sealed class LocaText : Component
{
    public string id = "";
    Text[] labels = Array.Empty<Text>();
    bool subscribed;

    protected override void Start()
    {
        enabled = false;
        labels = GetComponents<Text>();
        UpdateText();
        if (labels.Length > 0 && !subscribed)
        {
            LocaManager.reloadText += UpdateText;
            subscribed = true;
        }
    }

    /// <summary>Sets the id and shows its text at once (builders and screens that switch ids use this).</summary>
    public void SetId(string newId)
    {
        id = newId ?? "";
        if (labels.Length == 0)
            labels = GetComponents<Text>();
        UpdateText();
    }

    public void UpdateText()
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("LocaText: empty id - " + name);
            return;
        }
        if (labels.Length == 0)
        {
            Log.Error("LocaText " + id + " no Text-Component found!");
            return;
        }
        var text = LocaManager.GetString(id);
        foreach (var label in labels)
            if (label != null)
                label.text = text;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            LocaManager.reloadText -= UpdateText;
        subscribed = false;
    }
}
