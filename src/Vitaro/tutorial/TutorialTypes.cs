using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Tutorial;

/// <summary>The cut-out of a step; <see cref="Pause"/> shows nothing and only counts as played (it orders steps).</summary>
public enum MaskType
{
    Circle = 0,
    Rectangle = 1,
    Pause = 2,
}

/// <summary>One step as placed on a screen: its id (also the text "Tutorial.{id}"), its cut-out and the element it surrounds.</summary>
public struct TutorialStepData
{
    public string tutorialID;
    public MaskType type;
    public RectTransform? target;

    public TutorialStepData(string id, MaskType type, RectTransform? target = null)
    {
        tutorialID = id;
        this.type = type;
        this.target = target;
    }
}

/// <summary>The graphics of one cut-out shape: the hole's shape and the outline drawn around it.</summary>
public struct MaskGraphics
{
    public MaskType _type;
    public Sprite? sprite;
    public Sprite? border;

    public MaskGraphics(MaskType type, Sprite sprite, Sprite border)
    {
        _type = type;
        this.sprite = sprite;
        this.border = border;
    }

    public readonly bool IsType(MaskType type) => _type == type;
    public readonly Sprite? GetSprite() => sprite;
    public readonly Sprite? GetBorder() => border;
}
