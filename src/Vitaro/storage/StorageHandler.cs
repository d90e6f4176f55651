using System.Collections;
using System.Text;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Storage;

/// <summary>
/// The on-device file store: section files, the glossary and icons under the app's data
/// directory, with a catalogue of every stored file and the SHA-512 of its bytes.
/// </summary>
public sealed class StorageHandler : Component
{
    public const string handlerPath = "system";
    public const string imagePath = "icons";
    public const string contentsFile = "contents.xml";

    public static StorageHandler? instance { get; private set; }
    public static string contentPath { get; private set; } = "";
    public static StorageLayout contents { get; private set; } = new();

    /// <summary>The server client's downloads; set by the client when it starts.</summary>

    /// <summary>Directory the store lives in (the app's private data directory).</summary>
    public static string storageDirectory { get; private set; } = "";

    /// <summary>Where the store is opened; the data directory unless set before the store starts.</summary>
    public static string? directoryOverride { get; set; }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        Open(directoryOverride ?? Platform.DataDirectory);
    }

    // The process may end without destroying its objects: images saved since the last
    // catalogue write must not be forgotten.
    protected override void OnApplicationQuit()
    {
        if (instance == this) WriteContents();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        WriteContents();
        instance = null;
    }

    /// <summary>Forgets the registered store (a fresh start of the app).</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>Points the store at <paramref name="directory"/> and reads its catalogue.</summary>
    internal static void Open(string directory)
    {
        storageDirectory = Path.GetFullPath(directory);
        contentPath = Path.Combine(storageDirectory, handlerPath, contentsFile);
        contents = new StorageLayout { root = storageDirectory };
        GetContents();
    }

    public static void GetContents()
    {
        Directory.CreateDirectory(Path.Combine(storageDirectory, handlerPath));
        if (!File.Exists(contentPath)) return;
        try
        {
            var layout = Json.FromJson<StorageLayout>(File.ReadAllText(contentPath, Encoding.UTF8));
            contents = Sanitised(layout);
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            // An unreadable catalogue starts the store empty; files come back with their next download.
            Log.Warning("StorageHandler: catalogue unreadable, starting empty: " + e.Message);
            contents = new StorageLayout();
        }
        contents.root = storageDirectory;
    }

    // JSON may carry nulls where lists are expected; keep the catalogue well-formed.
    private static StorageLayout Sanitised(StorageLayout layout)
    {
        layout.folders ??= new();
        layout.folders.RemoveAll(f => f == null || string.IsNullOrEmpty(f.name));
        foreach (var folder in layout.folders)
        {
            folder.subfolder ??= new();
            folder.files ??= new();
            folder.files.RemoveAll(f => f == null || string.IsNullOrEmpty(f.filename));
            foreach (var file in folder.files) file.hash ??= "";
        }
        return layout;
    }

    public static void WriteContents()
    {
        if (contentPath.Length == 0) return;
        Directory.CreateDirectory(Path.GetDirectoryName(contentPath)!);
        // Write beside and rename, so a crash mid-write never leaves half a catalogue.
        AtomicFile.WriteAllBytes(contentPath, new UTF8Encoding(false).GetBytes(Json.ToJson(contents)));
    }

    /// <summary>
    /// Full path of a stored file, or false (logged) when folder or name is not a plain file name.
    /// Every path the store touches goes through here.
    /// </summary>
    public static bool TryGetPath(string folder, string name, out string path)
    {
        path = "";
        if (!SafeFileName.IsPlain(folder) || !SafeFileName.IsPlain(name))
        {
            Log.Error($"StorageHandler: refused file name '{Printable(folder)}/{Printable(name)}'");
            return false;
        }
        path = Path.Combine(storageDirectory, folder, name);
        return true;
    }

    private static string Printable(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder();
        foreach (char c in text.Length > 80 ? text[..80] : text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    public static bool GetFolderContents(string foldername, out List<FileHandle>? filelist) =>
        contents.GetFolderContents(foldername, out filelist);

    public static bool HasFileInStorage(string name, string folder, string hash) =>
        contents.HasFile(name, folder, hash) && TryGetPath(folder, name, out var path) && File.Exists(path);

    /// <summary>Stores a downloaded text file and its hash; false when the name is refused or the write fails.</summary>
    public static bool SaveFileToStorage(string folder, string name, string data) =>
        Store(folder, name, new UTF8Encoding(false).GetBytes(data ?? ""), writeCatalogue: true);

    /// <summary>Stores downloaded image bytes in "icons"; the catalogue reaches the disk with its next write.</summary>
    public static bool SaveImageToStorage(string name, byte[] texture) =>
        Store(imagePath, name, texture ?? [], writeCatalogue: false);

    // Files are replaced whole (temp file, flushed, renamed): a crash leaves the old file or the new one, never half.
    private static bool Store(string folder, string name, byte[] bytes, bool writeCatalogue)
    {
        if (!TryGetPath(folder, name, out var path)) return false;
        try
        {
            contents.AddFolder(folder);
            bool listed = contents.HasFile(name, folder, "");
            AtomicFile.WriteAllBytes(path, bytes);
            string hash = GenerateHash(bytes);
            if (listed) contents.UpdateFile(name, folder, hash);
            else contents.AddFile(name, folder, hash);
            if (writeCatalogue) WriteContents();
            return true;
        }
        catch (IOException e)
        {
            Log.Error($"StorageHandler: could not store {folder}/{name}: {e.Message}");
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"StorageHandler: could not store {folder}/{name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the entry if listed and the file if present on disk; always rewrites the catalogue.</summary>
    public static void RemoveFile(string name, string folder)
    {
        if (!TryGetPath(folder, name, out var path))
        {
            // A catalogue entry that is no plain name is dropped; nothing on disk is touched.
            if (contents.HasFile(name, folder, ""))
            {
                contents.RemoveFile(name, folder);
                WriteContents();
            }
            return;
        }
        if (contents.HasFile(name, folder, "")) contents.RemoveFile(name, folder);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"StorageHandler: could not delete {folder}/{name}: {e.Message}");
        }
        WriteContents();
    }

    /// <summary>Reads a stored file's bytes; null when the name is refused or the file is missing.</summary>
    public static byte[]? ReadBytes(string folder, string name)
    {
        if (!TryGetPath(folder, name, out var path) || !File.Exists(path)) return null;
        return File.ReadAllBytes(path);
    }

    /// <summary>Text of stored UTF-8 bytes (a leading byte-order mark is dropped).</summary>
    public static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Reads a stored text file; null when the name is refused or the file is missing.</summary>
    public static string? ReadFile(string folder, string name)
    {
        if (!TryGetPath(folder, name, out var path) || !File.Exists(path)) return null;
        return File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>SHA-512 of the file as 128 lowercase hex digits; empty when the file does not exist.</summary>
    public static string GenerateHash(string path) =>
        File.Exists(path) ? Digests.Sha512Hex(File.ReadAllBytes(path)) : "";

    public static string GenerateHash(byte[] bytes) => Digests.Sha512Hex(bytes);

    /// <summary>The store's hash of a stored file (empty when missing or refused).</summary>
    public static string GenerateHash(string folder, string name) =>
        TryGetPath(folder, name, out var path) ? GenerateHash(path) : "";

    public static bool HasImageInStorage(string name, string hash) => HasFileInStorage(name, imagePath, hash);

    /// <summary>Loads a stored icon in the background; calls back with null when it is not listed or cannot be read.</summary>
    public static void GetImageFromStorage(string name, RetrieveImageCallback callback)
    {
        if (!contents.HasFile(name, imagePath, "") || !TryGetPath(imagePath, name, out var path) || instance == null)
        {
            callback?.Invoke(null);
            return;
        }
        instance.StartCoroutine(LoadImage(path, callback));
    }

    private static IEnumerator LoadImage(string path, RetrieveImageCallback callback)
    {
        var read = File.Exists(path) ? File.ReadAllBytesAsync(path) : Task.FromResult<byte[]>([]);
        yield return read;
        Texture? texture = null;
        string name = Path.GetFileName(path);
        try
        {
            if (read.IsCompletedSuccessfully) texture = Graphics.textures.FromPng(read.Result, name);
        }
        catch (InvalidDataException)
        {
            texture = null;
        }
        if (texture == null)
        {
            // Out of the catalogue, so the next overview fetches it again instead of trusting the hash.
            Log.Warning("StorageHandler: stored image unreadable, removed: " + name);
            RemoveFile(name, imagePath);
        }
        callback?.Invoke(texture);
    }

    /// <summary>Downloads a section file into "quizdata" through the server client.</summary>
    public static void DownloadQuizdata(string name, RetrieveQuizdataCallback callback)
    {
        if (!SafeFileName.IsPlain(name) || AppServices.downloader == null || instance == null)
        {
            Log.Error("StorageHandler: cannot download quiz file " + Printable(name));
            callback?.Invoke(false);
            return;
        }
        instance.StartCoroutine(AppServices.downloader.DownloadFileR("quizdata", name, callback));
    }

    /// <summary>Downloads a text file into <paramref name="folder"/> through the server client.</summary>
    public static void DownloadFile(string folder, string name, RetrieveQuizdataCallback callback)
    {
        if (!SafeFileName.IsPlain(folder) || !SafeFileName.IsPlain(name) || AppServices.downloader == null || instance == null)
        {
            Log.Error($"StorageHandler: cannot download {Printable(folder)}/{Printable(name)}");
            callback?.Invoke(false);
            return;
        }
        instance.StartCoroutine(AppServices.downloader.DownloadFileR(folder, name, callback));
    }

    /// <summary>Downloads an image through the server client; on failure nobody is called back.</summary>
    public static void DownloadImage(string folder, string name, RetrieveImageCallback callback)
    {
        if (!SafeFileName.IsPlain(folder) || !SafeFileName.IsPlain(name) || AppServices.downloader == null || instance == null)
        {
            Log.Error($"StorageHandler: cannot download image {Printable(folder)}/{Printable(name)}");
            return;
        }
        instance.StartCoroutine(AppServices.downloader.DownloadImageR(folder, name, callback));
    }
}
