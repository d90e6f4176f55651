
namespace BrimworkTools;

/// <summary>A localisation table in memory: texts looked up by "Group.Id".</summary>
public abstract class ILocaManager
{
    protected static LocaManager? s_instance;

    public abstract string CurrentLocale { get; }
    public abstract string? this[string key] { get; }
    public abstract int NumEntries { get; }
    public abstract bool Load(string filename);
    public abstract bool LoadFromText(byte[] xmlBytes);
    public abstract string GetUsedCharacterSet();
    public abstract List<string> GetKeys();
    public abstract List<string>? GetKeys(string group);

    /// <summary>The one table, created empty on the first call.</summary>
    public static ILocaManager Instance() => s_instance ??= new LocaManager();

    /// <summary>The same table for editing; none before the first <see cref="Instance"/>.</summary>
    public static ILocaEdit? GetEditor() => s_instance;
}
