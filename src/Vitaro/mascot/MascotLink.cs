namespace Vitaro.Mascot;

/// <summary>
/// How the screens reach the mascot without depending on it: the character handler fills these
/// when it starts. Until then mode changes and taps have no mascot to go to.
/// </summary>
public static class MascotLink
{
    public static Action<LumoMode>? setMode { get; set; }
    public static Action? clicked { get; set; }
}
