using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Storage;

/// <summary>Saves pictures under "images" in the app's data directory (the share picture).</summary>
public static class FileHandler
{
    public const string shareFileName = "vitaro_share.png";

    /// <summary>Writes the picture as "images/{subfolder}/vitaro_share.png", replacing an earlier one; returns the path.</summary>
    public static string SaveImage(Texture img, string subfolder) =>
        SaveImage(img, subfolder, StorageHandler.storageDirectory.Length > 0 ? StorageHandler.storageDirectory : Platform.DataDirectory);

    internal static string SaveImage(Texture img, string subfolder, string storageDirectory)
    {
        ArgumentNullException.ThrowIfNull(img);
        if (!SafeFileName.IsPlain(subfolder)) throw new ArgumentException("not a plain folder name", nameof(subfolder));
        string folder = storageDirectory + "/images/" + subfolder;
        Directory.CreateDirectory(folder);
        string path = folder + "/" + shareFileName;
        File.WriteAllBytes(path, EncodePng(img));
        Log.Info("FileHandler: saved " + path);
        return path;
    }

    /// <summary>The picture as PNG: its own bytes, or the pixels of a rendered picture read back from the backend.</summary>
    private static byte[] EncodePng(Texture img)
    {
        if (img.pngBytes != null) return img.pngBytes;
        if (img is RenderTexture rendered && Graphics.backend != null) return Graphics.backend.ReadPixels(rendered).EncodePng();
        throw new ArgumentException("the picture has no pixels to save", nameof(img));
    }
}
