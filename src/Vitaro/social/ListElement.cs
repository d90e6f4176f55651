using Vitaro.Engine.Core;


namespace Vitaro.Social;

/// <summary>One entry of a tabbed area: the object that holds a list, and the list loaded when it is shown.</summary>
public sealed class ListElement
{
    public ListMode mode;
    public GameObject? baseElement;
    public BaseList? list;

    public void Activate(ListMode overrideMode)
    {
        baseElement?.SetActive(true);
        if (list != null)
            list.LoadData(overrideMode);
    }

    public void Deactivate() => baseElement?.SetActive(false);
}
