using Vitaro.Engine.Core;
using Vitaro.Engine.Data;


namespace Vitaro.Tutorial;

/// <summary>
/// Keeps which steps were played (stored under "TUTORIAL") and gates them: no step may trigger
/// while <see cref="blockTutorial"/> is set; the main menu releases it. Steps listen to
/// <see cref="tutorialUpdate"/> to check themselves when another step closes.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public const string saveKey = "TUTORIAL";

    public static TutorialManager? instance { get; private set; }
    public static bool blockTutorial = true;
    public static bool isOpen;
    public static event Action? tutorialUpdate;

    /// <summary>The overlay of the scene "main"; it registers itself when it wakes.</summary>
    public TutorialUI? tutorialUI;
    public TutorialData data = new();
    public bool init;

    /// <summary>Every step component alive (for skipping and restarting the whole walk).</summary>
    static readonly List<TutorialStep> steps = new();

    protected override void Awake()
    {
        init = true;
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        data = Load();
        tutorialUI ??= TutorialUI.instance;
        if (transform.parent == null)
            DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static TutorialData Load()
    {
        string stored = Prefs.HasKey(saveKey) ? Prefs.GetString(saveKey) : "";
        if (string.IsNullOrEmpty(stored))
            return new TutorialData();
        try
        {
            var loaded = Json.FromJson<TutorialData>(stored);
            loaded.playedTutorials ??= new List<string>();
            loaded.playedTutorials.RemoveAll(id => id == null);
            return loaded;
        }
        catch (ArgumentException e)
        {
            // A damaged record only costs the user the walk once more.
            Log.Warning("TutorialManager: stored record unreadable: " + e.Message);
            return new TutorialData();
        }
    }

    void Save()
    {
        Prefs.SetString(saveKey, Json.ToJson(data));
        Prefs.Save();
    }

    public static void TriggerTutorial(TutorialStepData data)
    {
        var manager = instance;
        if (manager == null)
            return;
        var ui = manager.tutorialUI ??= TutorialUI.instance;
        if (ui == null)
            return;
        isOpen = true;
        ui.Set(data);
    }

    public static bool HasPlayedTutorial(string id) => instance != null && instance.data.ContainsID(id);

    public static bool HasPlayedTutorials(string[] ids) => ids.All(HasPlayedTutorial);

    public static void PlayedTutorial(string id)
    {
        if (instance == null || string.IsNullOrEmpty(id))
            return;
        if (!instance.data.ContainsID(id))
            instance.data.AddID(id);
        instance.Save();
    }

    public static void CheckOtherTutorials()
    {
        isOpen = false;
        tutorialUpdate?.Invoke();
    }

    /// <summary>Marks every step of the walk as played and closes the one shown.</summary>
    public static void SkipAll()
    {
        if (instance == null)
            return;
        foreach (var id in TutorialCatalog.AllIds())
            if (!instance.data.ContainsID(id))
                instance.data.AddID(id);
        foreach (var step in steps.ToArray())
            if (!string.IsNullOrEmpty(step.stepData.tutorialID) && !instance.data.ContainsID(step.stepData.tutorialID))
                instance.data.AddID(step.stepData.tutorialID);
        instance.Save();
        foreach (var step in steps.ToArray())
            step.enabled = false;
        (instance.tutorialUI ?? TutorialUI.instance)?.Close();
        CheckOtherTutorials();
    }

    /// <summary>Forgets every played step, so the walk starts again when its first screen shows.</summary>
    public static void RestartTutorial()
    {
        if (instance == null)
            return;
        (instance.tutorialUI ?? TutorialUI.instance)?.Close();
        instance.data = new TutorialData();
        instance.Save();
        isOpen = false;
        foreach (var step in steps.ToArray())
            step.Rearm();
        CheckOtherTutorials();
    }

    internal static void Register(TutorialStep step)
    {
        if (!steps.Contains(step)) steps.Add(step);
    }

    internal static void Unregister(TutorialStep step) => steps.Remove(step);

    /// <summary>Clears the app-wide state between tests.</summary>
    public static void ResetForTests()
    {
        if (instance != null && instance) Destroy(instance);
        instance = null;
        blockTutorial = true;
        isOpen = false;
        tutorialUpdate = null;
        questionAnswered = null;
        steps.Clear();
    }
}
