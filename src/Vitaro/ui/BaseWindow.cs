using System.Collections;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Ui;

/// <summary>
/// A window with open and close clips. A request during a transition is kept in
/// <see cref="targetState"/> and followed when the running clip ends.
/// </summary>
public class BaseWindow : Component
{
    public enum State { Close = 0, ToClose = 1, Open = 2, ToOpen = 3 }

    public Vitaro.Engine.Animators.Animation? anim;
    public AnimationClip? openAnim;
    public AnimationClip? closeAnim;
    public State state = State.Close;
    public State targetState = State.Close;

    protected override void Awake()
    {
        if (anim == null)
            return;
        if (openAnim != null)
            anim.AddClip(openAnim, openAnim.name);
        if (closeAnim != null)
            anim.AddClip(closeAnim, closeAnim.name);
    }

    bool inTransition => state is State.ToClose or State.ToOpen;

    protected void OpenWindow()
    {
        targetState = State.Open;
        if (inTransition)
            return;
        gameObject.SetActive(true);
        state = State.ToOpen;
        StartCoroutine(AfterClip(openAnim));
    }

    protected void CloseWindow()
    {
        targetState = State.Close;
        if (inTransition)
            return;
        if (!gameObject.activeInHierarchy)
        {
            // Nothing is shown: closing is already done.
            state = State.Close;
            return;
        }
        state = State.ToClose;
        StartCoroutine(AfterClip(closeAnim));
    }

    IEnumerator AfterClip(AnimationClip? clip)
    {
        if (clip != null && anim != null)
            anim.Play(clip.name);
        yield return new WaitForSeconds(clip?.length ?? 0);
        Check();
    }

    void Check()
    {
        if (state == State.ToClose)
        {
            state = State.Close;
            if (targetState != State.Close)
                OpenWindow();
            else
                gameObject.SetActive(false);
        }
        else if (state == State.ToOpen)
        {
            state = State.Open;
            if (targetState != State.Open)
                CloseWindow();
        }
    }

    public bool isOpen => state is State.Open or State.ToOpen;
}
