using Vitaro.Engine.Data;

namespace Vitaro.Engine.Tests.Data;

public class FileSettingsStoreTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string SettingsPath => temp.Combine(FileSettingsStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_restart()
    {
        using (var store = new FileSettingsStore(temp.Path))
        {
            store.SetInt("SoundSetting", 1);
            store.SetFloat("volume", -12.5f);
            store.SetString("accountData", "{\"nickname\":\"Jörg ß €\"}\n\"quoted\"");
            store.SetFloat("nan", float.NaN);
            store.SetFloat("max", float.MaxValue);
            store.SetInt("min", int.MinValue);
            store.Save();
        }

        using var reopened = new FileSettingsStore(temp.Path);
        Assert.Equal(1, reopened.GetInt("SoundSetting"));
        Assert.Equal(-12.5f, reopened.GetFloat("volume"));
        Assert.Equal("{\"nickname\":\"Jörg ß €\"}\n\"quoted\"", reopened.GetString("accountData"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.MaxValue, reopened.GetFloat("max"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Null(reopened.CorruptCopyPath);
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_default()
    {
        using var store = new FileSettingsStore(temp.Path);
        store.SetInt("k", 7);
        Assert.Equal(7, store.GetInt("k"));
        Assert.Equal(3.5f, store.GetFloat("k", 3.5f));
        Assert.Equal("fallback", store.GetString("k", "fallback"));

        store.SetString("k", "text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));

        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("absent"));

        store.SetString("token", null!);
        Assert.Equal("", store.GetString("token", "unset"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_last_across_a_restart()
    {
        using (var store = new FileSettingsStore(temp.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            store.DeleteKey("a");
            store.Save();
        }
        using (var store = new FileSettingsStore(temp.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            store.DeleteAll();
            store.Save();
        }
        using (var store = new FileSettingsStore(temp.Path))
        {
            Assert.False(store.HasKey("b"));
        }
    }

    [Fact]
    public void Writes_stay_in_memory_until_saved()
    {
        using var store = new FileSettingsStore(temp.Path);
        store.SetInt("a", 1);
        Assert.False(File.Exists(SettingsPath));
        store.Save();
        byte[] saved = File.ReadAllBytes(SettingsPath);

        for (int i = 0; i < 1000; i++) store.SetInt("a", i);
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void Dispose_flushes_pending_writes()
    {
        using (var store = new FileSettingsStore(temp.Path)) store.SetString("x", "y");
        using var reopened = new FileSettingsStore(temp.Path);
        Assert.Equal("y", reopened.GetString("x"));
    }

    [Fact]
    public void Saved_file_is_owner_only_and_a_new_data_directory_is_0700()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = temp.Combine("nested", "vitaro");
        using var store = new FileSettingsStore(dir);
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_leftover_temp_file_with_loose_permissions_does_not_leak_them()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(SettingsPath + ".tmp", "half written");
        File.SetUnixFileMode(SettingsPath + ".tmp", (UnixFileMode)0b110_110_110);
        using var store = new FileSettingsStore(temp.Path);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    public static TheoryData<byte[]> UnreadableContents => new()
    {
        Array.Empty<byte>(),
        "{"u8.ToArray(),
        "not json at all"u8.ToArray(),
        "null"u8.ToArray(),
        "[1,2,3]"u8.ToArray(),
        "{\"int\":{\"a\":\"seven\"}}"u8.ToArray(),
        "{\"int\":{\"a\":1.5}}"u8.ToArray(),
        "{\"int\":{\"a\":99999999999}}"u8.ToArray(),
        "{\"string\":{\"a\":null}}"u8.ToArray(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x01, 0x7B },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);

        using var store = new FileSettingsStore(temp.Path);

        Assert.False(store.HasKey("a"));
        Assert.Equal(SettingsPath + ".corrupt", store.CorruptCopyPath);
        Assert.Equal(content, File.ReadAllBytes(SettingsPath + ".corrupt"));
        store.SetInt("a", 5);
        store.Save();
        using var reopened = new FileSettingsStore(temp.Path);
        Assert.Equal(5, reopened.GetInt("a"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_copy()
    {
        File.WriteAllText(SettingsPath, "first");
        using (new FileSettingsStore(temp.Path)) { }
        File.WriteAllText(SettingsPath, "second");
        using var store = new FileSettingsStore(temp.Path);

        Assert.Equal("first", File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.Equal(SettingsPath + ".1.corrupt", store.CorruptCopyPath);
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".1.corrupt"));
    }
}
