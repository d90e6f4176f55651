using System.Security.Cryptography;
using System.Text;
using Vitaro.Storage;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Storage;

[Collection("app-state")]
public sealed class StorageHandlerTests : IDisposable
{
    private readonly AppEnv env = new();

    public void Dispose() => env.Dispose();

    private string Stored(string folder, string name) => Path.Combine(env.DataDir, folder, name);

    private static string Sha(string text) => Convert.ToHexStringLower(SHA512.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Saving_the_same_name_twice_keeps_one_entry_with_the_new_hash()
    {
        Assert.True(StorageHandler.SaveFileToStorage("quizdata", "section_1.json", "first"));
        Assert.True(StorageHandler.SaveFileToStorage("quizdata", "section_1.json", "second"));

        Assert.True(StorageHandler.GetFolderContents("quizdata", out var files));
        var entry = Assert.Single(files!);
        Assert.Equal(Sha("second"), entry.hash);
        Assert.Equal("second", File.ReadAllText(Stored("quizdata", "section_1.json")));
    }

    [Fact]
    public void The_catalogue_is_compact_json_with_fields_in_order()
    {
        StorageHandler.SaveFileToStorage("glossar", "glossar.json", "x");
        string text = File.ReadAllText(Path.Combine(env.DataDir, "system", "contents.xml"));
        Assert.Equal("{\"folders\":[{\"name\":\"glossar\",\"subfolder\":[],\"files\":[{\"filename\":\"glossar.json\",\"hash\":\"" + Sha("x") + "\"}]}]}", text);

        StorageHandler.Open(env.DataDir);
        Assert.True(StorageHandler.HasFileInStorage("glossar.json", "glossar", Sha("x")));
    }

    [Fact]
    public void HasFileInStorage_checks_the_hash_only_when_given_and_needs_the_file_on_disk()
    {
        StorageHandler.SaveFileToStorage("quizdata", "a.json", "abc");
        Assert.True(StorageHandler.HasFileInStorage("a.json", "quizdata", ""));
        Assert.True(StorageHandler.HasFileInStorage("a.json", "quizdata", Sha("abc")));
        Assert.False(StorageHandler.HasFileInStorage("a.json", "quizdata", Sha("abd")));
        Assert.False(StorageHandler.HasFileInStorage("a.json", "quizdata", Sha("abc").ToUpperInvariant()));

        File.Delete(Stored("quizdata", "a.json"));
        Assert.False(StorageHandler.HasFileInStorage("a.json", "quizdata", ""));
    }

    [Fact]
    public void Removing_an_unlisted_file_deletes_a_stray_file_and_rewrites_the_catalogue()
    {
        Directory.CreateDirectory(Path.Combine(env.DataDir, "quizdata"));
        File.WriteAllText(Stored("quizdata", "stray.json"), "left over");
        string catalogue = Path.Combine(env.DataDir, "system", "contents.xml");
        Assert.False(File.Exists(catalogue));

        StorageHandler.RemoveFile("stray.json", "quizdata");

        Assert.False(File.Exists(Stored("quizdata", "stray.json")));
        Assert.Equal("{\"folders\":[]}", File.ReadAllText(catalogue));
    }

    [Fact]
    public void The_hash_of_an_empty_file_is_the_digest_of_zero_bytes_and_a_missing_file_has_none()
    {
        StorageHandler.SaveFileToStorage("quizdata", "empty.json", "");
        const string emptySha512 = "cf83e1357eefb8bdf1542850d66d8007d620e4050b5715dc83f4a921d36ce9ce47d0d13c5d85f2b0ff8318d2877eec2f63b931bd47417a81a538327af927da3e";
        Assert.Equal(emptySha512, StorageHandler.GenerateHash(Stored("quizdata", "empty.json")));
        Assert.Equal(emptySha512, StorageHandler.GenerateHash(Array.Empty<byte>()));
        Assert.Equal("", StorageHandler.GenerateHash(Stored("quizdata", "missing.json")));
    }

    [Fact]
    public void A_deleted_folder_counts_as_absent_and_is_listed_again_when_re_created()
    {
        StorageHandler.SaveFileToStorage("quizdata", "section_1.json", "one");
        Directory.Delete(Path.Combine(env.DataDir, "quizdata"), recursive: true);
        Assert.False(StorageHandler.contents.HasFolder("quizdata"));

        StorageHandler.SaveFileToStorage("quizdata", "section_2.json", "two");

        Assert.True(StorageHandler.contents.HasFolder("quizdata"));
        Assert.True(StorageHandler.HasFileInStorage("section_2.json", "quizdata", Sha("two")));
        Assert.False(StorageHandler.HasFileInStorage("section_1.json", "quizdata", ""));
    }

    [Fact]
    public void An_unreadable_catalogue_starts_the_store_empty()
    {
        StorageHandler.SaveFileToStorage("quizdata", "section_1.json", "one");
        File.WriteAllText(Path.Combine(env.DataDir, "system", "contents.xml"), "{not json");
        StorageHandler.Open(env.DataDir);
        Assert.Empty(StorageHandler.contents.folders);
        Assert.False(StorageHandler.HasFileInStorage("section_1.json", "quizdata", ""));
    }

    [Fact]
    public void Saved_images_reach_the_catalogue_file_with_the_next_write()
    {
        byte[] png = TestPng.Bytes(3, 2);
        Assert.True(StorageHandler.SaveImageToStorage("icon_1.png", png));
        Assert.True(StorageHandler.HasImageInStorage("icon_1.png", Digests.Sha512Hex(png)));
        Assert.False(File.Exists(Path.Combine(env.DataDir, "system", "contents.xml")));

        StorageHandler.WriteContents();
        StorageHandler.Open(env.DataDir);
        Assert.True(StorageHandler.HasImageInStorage("icon_1.png", ""));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b.png")]
    [InlineData("a\\b.png")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("x\u0001.png")]
    [InlineData("C:evil")]
    public void Names_that_are_not_plain_file_names_are_refused_and_nothing_outside_changes(string name)
    {
        string outside = Path.Combine(env.Root, "x");
        File.WriteAllText(outside, "keep");
        var before = Snapshot(env.Root);

        Assert.False(StorageHandler.SaveFileToStorage("quizdata", name, "evil"));
        Assert.False(StorageHandler.SaveImageToStorage(name, [1, 2, 3]));
        Assert.False(StorageHandler.SaveFileToStorage(name, "ok.json", "evil"));
        StorageHandler.RemoveFile(name, "quizdata");
        StorageHandler.RemoveFile("x", name);
        Assert.False(StorageHandler.HasFileInStorage(name, "quizdata", ""));
        Assert.Null(StorageHandler.ReadFile("quizdata", name));

        Assert.Equal(before, Snapshot(env.Root));
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void A_catalogue_entry_with_a_path_in_its_name_is_dropped_without_touching_the_disk()
    {
        string outside = Path.Combine(env.Root, "victim.json");
        File.WriteAllText(outside, "keep");
        Directory.CreateDirectory(Path.Combine(env.DataDir, "system"));
        File.WriteAllText(Path.Combine(env.DataDir, "system", "contents.xml"),
            "{\"folders\":[{\"name\":\"quizdata\",\"subfolder\":[],\"files\":[{\"filename\":\"../../victim.json\",\"hash\":\"\"}]}]}");
        Directory.CreateDirectory(Path.Combine(env.DataDir, "quizdata"));
        StorageHandler.Open(env.DataDir);

        Vitaro.Quiz.QuizData.LoadQuizFiles();

        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.True(StorageHandler.GetFolderContents("quizdata", out var files));
        Assert.Empty(files!);
    }

    [Fact]
    public void Overlong_names_are_refused()
    {
        Assert.False(StorageHandler.SaveFileToStorage("quizdata", new string('a', 300) + ".json", "x"));
        Assert.True(StorageHandler.SaveFileToStorage("quizdata", "section_101.json", "x"));
    }

    private static string[] Snapshot(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => p + "|" + (File.Exists(p) ? File.ReadAllText(p) : "<dir>"))
            .Order(StringComparer.Ordinal).ToArray();
}
