using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;


namespace Vitaro.App;

public enum SoundType
{
    button = 0,
    gem = 1,
    popup = 2,
    right = 3,
    wrong = 4,
    newQuestions = 5,
}

/// <summary>Pairs a kind of sound with its clip.</summary>
public sealed class SoundInfo
{
    public SoundType type;
    public AudioClip? clip;

    public SoundInfo(SoundType type, AudioClip? clip)
    {
        this.type = type;
        this.clip = clip;
    }
}

/// <summary>Plays the app's short sounds by kind.</summary>
public sealed class SoundPlayer : Component
{
    public static SoundPlayer? instance { get; private set; }
    static AudioSource? source;

    /// <summary>The clips by kind (set by the layout).</summary>
    public SoundInfo[] sounds = Array.Empty<SoundInfo>();

    protected override void Start()
    {
        instance = this;
        source = GetComponent<AudioSource>();
    }

    public static void PlaySound(SoundType _type)
    {
        if (instance == null || source == null)
            return;
        foreach (var info in instance.sounds)
        {
            if (info.type == _type)
            {
                source.PlayOneShot(info.clip);
                return;
            }
        }
    }
}
