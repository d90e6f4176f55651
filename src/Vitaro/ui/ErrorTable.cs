using Vitaro.Net;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Ui;

/// <summary>
/// The error popup's table from the scene data ("data/errors.json"): rows of a code name and a
/// localisation id. Rows with an unknown code name are skipped with a warning.
/// </summary>
public static class ErrorTable
{
    public const string resourceName = "data/errors.json";

    sealed class Row
    {
        public string error = "";
        public string locaID = "";
    }

    sealed class File
    {
        public Row[]? data = null;
    }

    public static ErrorMessage[] Load() => Parse(AppResources.ReadBytes(resourceName));

    public static ErrorMessage[] Parse(byte[]? bytes)
    {
        if (bytes == null)
        {
            Log.Error("ErrorTable: " + resourceName + " missing");
            return Array.Empty<ErrorMessage>();
        }
        File file;
        try
        {
            file = Json.FromJson<File>(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error("ErrorTable: unreadable: " + e.Message);
            return Array.Empty<ErrorMessage>();
        }
        var rows = new List<ErrorMessage>();
        foreach (var row in file.data ?? Array.Empty<Row>())
        {
            if (row == null)
                continue;
            if (!Enum.TryParse<ServerError>(row.error, false, out var code) || !Enum.IsDefined(code) || int.TryParse(row.error, out _))
            {
                Log.Warning("ErrorTable: unknown error code " + row.error);
                continue;
            }
            rows.Add(new ErrorMessage { error = code, locaID = row.locaID ?? "" });
        }
        return rows.ToArray();
    }
}
