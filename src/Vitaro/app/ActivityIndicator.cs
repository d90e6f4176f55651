
namespace Vitaro.App;

/// <summary>The desktop's stand-in for the phone's native activity indicator; the UI draws it while it runs.</summary>
public static class ActivityIndicator
{
    public enum Style { Small, Large }

    public static Style style { get; set; } = Style.Small;
    public static bool isRunning { get; private set; }

    public static void Start() => isRunning = true;
    public static void Stop() => isRunning = false;
}
