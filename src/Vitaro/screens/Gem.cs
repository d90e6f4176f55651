using System.Numerics;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>A diamond that pops in: it appears at 1.5 times its size and shrinks to normal in about half a second.</summary>
public sealed class Gem : Component
{
    public float scaleStart = 1.5f;
    public float fadeSpeed = 1.8f;
    public float counter;

    protected override void OnEnable()
    {
        counter = 1;
        Apply();
    }

    protected override void Update()
    {
        if (counter <= 0)
            return;
        counter = Math.Clamp(counter - Time.deltaTime * fadeSpeed, 0f, 1f);
        Apply();
    }

    void Apply()
    {
        float scale = scaleStart * counter + (1 - counter);
        transform.localScale = new Vector3(scale, scale, 1);
    }
}
