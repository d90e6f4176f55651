using Vitaro.Engine.Rendering;

namespace Vitaro.Mascot;

// The wardrobe shows the active character full size while the mascot is in wardrobe mode.
public sealed partial class CharacterHandler
{
    /// <summary>
    /// Turns the active character's body camera on (or off) for the wardrobe and returns the
    /// texture it draws into; only while the active character is in wardrobe mode.
    /// </summary>
    public static RenderTexture? WardrobeView(bool on)
    {
        if (!instance || instance!.ActiveLumo is not { } lumo)
            return null;
        var h = instance;
        int i = h.activeChar;
        if (i >= h.camStd.Length || h.camStd[i] is not { } cam)
            return null;
        if (lumo.mode != LumoMode.wardrobe)
            return on ? h.chars[i].targetTexture : null;
        if (cam.enabled != on)
            cam.enabled = on;
        return h.chars[i].targetTexture;
    }
}
