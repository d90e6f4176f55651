namespace Vitaro.Screens;

/// <summary>Counting phase of the result screen.</summary>
public enum ResultState
{
    gems = 0,
    days = 1,
    done = 2,
}
