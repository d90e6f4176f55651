using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>A small busy sign: the fill grows from one end, then shrinks towards the other, and so on.</summary>
public sealed class LoadingIndicator : Component
{
    public Image? indicator;
    public float speed = 5f;
    public bool increase;
    public float value;

    protected override void OnEnable()
    {
        value = 0;
        increase = true;
        if (indicator != null)
        {
            indicator.fillAmount = 0;
            indicator.fillOrigin = 0;
        }
    }

    protected override void Update()
    {
        value += (increase ? 1 : -1) * Time.deltaTime * speed;
        if (value > 1 || value < 0)
        {
            if (indicator != null)
                indicator.fillOrigin = increase ? 1 : 0;
            increase = !increase;
        }
        value = Math.Clamp(value, 0f, 1f);
        if (indicator != null)
            indicator.fillAmount = value;
    }

    public void SetColor(Color colour)
    {
        if (indicator != null)
            indicator.color = colour;
    }
}
