using Vitaro.App.Ui;
using Vitaro.App;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>A highlight (badge pulse) that takes its turn in the <see cref="BaseAnimManager"/> queue while it is visible.</summary>
public sealed class BaseAnimObject : Component
{
    public const float pauseAfterClip = 1f;

    public Vitaro.Engine.Animators.Animation? animator;
    public AnimationClip? anim;
    public RectTransform? myTransform;

    protected override void Awake()
    {
        myTransform = transform;
        if (animator != null && anim != null)
            animator.AddClip(anim, anim.name);
        BaseAnimManager.Queue(this);
    }

    protected override void OnEnable() => BaseAnimManager.Queue(this);

    protected override void OnDisable() => BaseAnimManager.DeQueue(this);

    protected override void OnDestroy() => BaseAnimManager.DeQueue(this);

    /// <summary>Plays the highlight when fully on screen; returns how long the queue waits.</summary>
    public float PlayAnim()
    {
        if (myTransform == null || !myTransform.IsFullyVisible() || animator == null || anim == null || Accessibility.reducedMotion)
            return 0;
        animator.Play(anim.name);
        return anim.length + pauseAfterClip;
    }

    public void StopAnim() => animator?.Stop();
}
