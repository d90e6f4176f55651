using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Sounds;

namespace Vitaro.App;

/// <summary>App-wide constants and the button sound; lives on the persistent "_global" object.</summary>
public sealed class Game : Component
{
    public static Game? instance { get; private set; }

    /// <summary>Text form of every result date: parsed and written with exactly this pattern.</summary>
    public const string dateFormat = "yyyyMMddHHmmss";
    public static readonly Color colorCalenderOk = new(0, 0, 0, 1);
    public static readonly Color colorCalenderLow = new(1, 0, 0, 1);
    /// <summary>Days left from which a calendar is no longer urgent.</summary>
    public const int numCalenderDaysOk = 20;
    public const string calenderNoDays = "--";
    public const int targetFrameRate = 30;

    public AudioClip? sndButton;
    AudioSource? source;

    protected override void Awake()
    {
        instance = this;
        source = GetComponent<AudioSource>();
        var root = GameObject.Find("_global");
        if (root != null)
            GameObject.DontDestroyOnLoad(root);
    }

    protected override void Start() => Application.targetFrameRate = targetFrameRate;

    public static void PlayButtonSound()
    {
        if (instance != null)
            instance.source?.PlayOneShot(instance.sndButton);
    }

    public static void ShowLoadingIndicator(bool show)
    {
        if (show)
        {
            ActivityIndicator.style = ActivityIndicator.Style.Small;
            ActivityIndicator.Start();
        }
        else
            ActivityIndicator.Stop();
    }
}
