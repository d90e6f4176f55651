using Vitaro.Engine.Core;


namespace Vitaro.Social;

/// <summary>Rows made from a template and reused between loads; the filling that needs no frame.</summary>
public static class RowPool
{
    /// <summary>A row from <paramref name="template"/> under <paramref name="parent"/>, shown, with its component.</summary>
    public static T Create<T>(Func<GameObject>? template, RectTransform? parent, string name) where T : Component, new()
    {
        var go = template != null ? GameObject.Instantiate(template, parent) : new GameObject(name);
        if (parent != null && go.transform.parent != parent)
            go.transform.SetParent(parent, false);
        go.SetActive(true);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>
    /// Shows each record in the row at its index (shown again) or in a new row, all in this frame,
    /// and destroys the rows beyond the records.
    /// </summary>
    public static void Fill<TRow, TRecord>(List<TRow> rows, IReadOnlyList<TRecord> data, Func<TRow> create, Action<TRow, TRecord> show)
        where TRow : Component
    {
        for (int i = 0; i < data.Count; i++)
        {
            TRow row;
            if (i < rows.Count && rows[i] != null)
                row = rows[i];
            else
            {
                row = create();
                if (i < rows.Count)
                    rows[i] = row;
                else
                    rows.Add(row);
            }
            row.gameObject.SetActive(true);
            show(row, data[i]);
        }
        for (int i = rows.Count - 1; i >= data.Count; i--)
        {
            if (rows[i] != null)
                GameObject.Destroy(rows[i].gameObject);
            rows.RemoveAt(i);
        }
    }
}
