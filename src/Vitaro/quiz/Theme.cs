using Vitaro.Storage;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>
/// A section colour theme from the scene data ("data/themes.json"). The screens draw a
/// section's bars and backgrounds as vector sprites; each field holds the fill colour of one
/// of them as "#RRGGBB".
/// </summary>
public sealed class Theme
{
    public const string resourceName = "data/themes.json";

    public string Bar = "#0F7C7B";
    public string color = "#0F7C7B";
    public string bgSubSection = "#D7EFEE";
    public string bgAnswers = "#EBF7F7";
    public string bgSelected = "#0B5D5C";
    public string bgHint = "#B7E0DF";

    public static Theme Default { get; } = new();

    /// <summary>The themes shipped with the app; the default theme alone when the table is missing or unreadable.</summary>
    public static Theme[] LoadShipped()
    {
        var bytes = AppResources.ReadBytes(resourceName);
        if (bytes == null) return [Default];
        try
        {
            var themes = JSONHelper.FromJson<Theme>(StorageHandler.DecodeText(bytes));
            return themes is { Length: > 0 } ? themes.Select(t => t ?? Default).ToArray() : [Default];
        }
        catch (ArgumentException e)
        {
            Log.Error("Theme: colour themes unreadable: " + e.Message);
            return [Default];
        }
    }
}
