using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Sounds;

namespace Vitaro.App;

/// <summary>The shell's two user settings: sound muted and glossary links on.</summary>
public sealed class SettingsManager : Component
{
    public static SettingsManager? instance { get; private set; }
    public static bool muted { get; private set; }
    public static bool glossar { get; private set; } = true;
    /// <summary>Reminders before subsections expire (on unless the user switched them off).</summary>
    public static bool reminders { get; private set; } = true;
    public const string mutedKey = "SoundSetting";
    public const string glossarKey = "GlossarSetting";
    public const string remindersKey = "RemindersSetting";

    public const float volumeOn = 0f;
    public const float volumeMuted = -80f;

    /// <summary>The mixer of all app sounds (set by the layout).</summary>
    public AudioMixer? mixer;

    protected override void Start()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        SetMute(Prefs.GetInt(mutedKey, 0) == 1);
        SetGlossar(Prefs.GetInt(glossarKey, 1) == 1);
        reminders = Prefs.GetInt(remindersKey, 1) == 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Forget all state so each test starts like a fresh process.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        muted = false;
        glossar = true;
        reminders = true;
    }

    public static void SetMute(bool value)
    {
        muted = value;
        instance?.mixer?.SetFloat("volume", value ? volumeMuted : volumeOn);
        Prefs.SetInt(mutedKey, value ? 1 : 0);
    }

    public static void ToogleMute() => SetMute(!muted);

    public static void SetReminders(bool value)
    {
        reminders = value;
        Prefs.SetInt(remindersKey, value ? 1 : 0);
        if (!value) Vitaro.Quiz.NotificationManager.WithdrawAll();
    }

    public static void SetGlossar(bool value)
    {
        glossar = value;
        Prefs.SetInt(glossarKey, value ? 1 : 0);
    }

    public static void ToogleGlossar() => SetGlossar(!glossar);
}
