using Vitaro.Layout;

namespace Vitaro.Social;

/// <summary>The platform's share function: a title, a text, one file and its type; nothing comes back.</summary>
public interface IShareSheet
{
    void Open(string title, string text, string path, string mimeType);
}

/// <summary>Where shares go: the in-app share sheet of the desktop unless another sheet is set.</summary>
public static class NativeShare
{
    public static void Share(string title, string text, string path, string mimeType)
    {
        var target = AppServices.shareSheet ?? UiLayout.FindPopup<ShareSheet>();
        if (target == null)
        {
            Vitaro.Engine.Core.Log.Warning("NativeShare: no share sheet for " + path);
            return;
        }
        target.Open(title, text, path, mimeType);
    }
}
