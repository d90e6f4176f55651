using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Vitaro.Server.Content;

namespace Vitaro.Server.Tests.Content;

/// <summary>
/// A small content folder that passes the checker: one section with four subsections of six
/// questions, one announced section, a glossary of two linked terms and real PNG icons.
/// Tests change the nodes before <see cref="Write"/> to break one rule at a time.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "vitaro-content-" + Guid.NewGuid().ToString("N"));
    public JsonObject Section { get; } = BuildSection(101);
    public JsonObject Announced { get; } = new()
    {
        ["data"] = new JsonArray(Header(120, "Demnächst", coming: true)),
    };
    public JsonObject Glossary { get; } = new()
    {
        ["data"] = new JsonArray(
            Term("Dekubitus", "Druckbedingte Schädigung von Haut und Gewebe."),
            Term("Braden-Skala", "Skala zur Einschätzung des Dekubitusrisikos.")),
    };

    public JsonObject Subsection(int index) => Section["subsections"]![index]!.AsObject();
    public JsonObject Question(int sub, int index) => Subsection(sub)["questions"]![index]!.AsObject();

    public void Write()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "quizdata"));
        Directory.CreateDirectory(Path.Combine(Dir, "glossar"));
        Directory.CreateDirectory(Path.Combine(Dir, "sectionIcons"));
        WriteJson($"quizdata/section_{(int)Section["section"]!}.json", Section);
        WriteJson("announced.json", Announced);
        WriteJson("glossar/10_test.json", Glossary);
        File.WriteAllBytes(Path.Combine(Dir, "sectionIcons", "section_101.png"), TinyPng());
        File.WriteAllBytes(Path.Combine(Dir, "sectionIcons", "section_120.png"), TinyPng());
    }

    public void WriteJson(string relative, JsonNode node) =>
        File.WriteAllText(Path.Combine(Dir, relative), node.ToJsonString());

    /// <summary>The year the fixture's sources are measured against, so source ages do not drift with the clock.</summary>
    public const int ReferenceYear = 2026;

    /// <summary>Runs the checker; returns its exit code and output lines.</summary>
    public (int Code, string[] Lines) Check(CheckOptions? options = null)
    {
        var output = new StringWriter();
        var code = ContentChecker.Run(Dir, output, options ?? new CheckOptions { ReferenceYear = ReferenceYear });
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    public void Dispose()
    {
        if (Directory.Exists(Dir))
            Directory.Delete(Dir, recursive: true);
    }

    /// <summary>A Dutch section whose questions share no wording with <see cref="BuildSection"/>'s.</summary>
    public static JsonObject BuildDutchSection(int id)
    {
        var section = BuildSection(id);
        var n = 0;
        foreach (var sub in section["subsections"]!.AsArray())
            foreach (var q in sub!["questions"]!.AsArray())
            {
                n++;
                q!["question_id"] = id * 1000 + n;
                q["question"] = $"Hoe vaak wissel je houding bij cliënt nummer {n}?";
                q["source"] = "V&VN: Richtlijn Decubitus, 2024";
                q["answer_wrong1"] = "Nooit meer";
                q["answer_wrong2"] = "Eens per week";
                q["answer_wrong3"] = "Alleen bij pijn";
                q["answer_right"] = "Op maat";
            }
        return section;
    }

    public static JsonObject BuildSection(int id)
    {
        var section = Header(id, "Dekubitusprophylaxe", coming: false);
        var subsections = new JsonArray();
        for (var s = 1; s <= 4; s++)
        {
            var questions = new JsonArray();
            for (var n = 1; n <= 6; n++)
            {
                var qid = id * 1000 + (s - 1) * 6 + n;
                questions.Add(new JsonObject
                {
                    ["question_id"] = qid,
                    ["question"] = qid == id * 1000 + 1
                        ? "Was misst die <link=Braden-Skala>Braden-Skala</link>?"
                        : $"Frage {qid} zum <link=Dekubitus>Dekubitus</link>?",
                    ["source"] = "DNQP: Expertenstandard Dekubitusprophylaxe in der Pflege, 2. Aktualisierung 2017",
                    ["diamonds"] = 1 + n % 3,
                    ["answer_wrong1"] = "Falsch A",
                    ["answer_wrong2"] = "Falsch B",
                    ["answer_wrong3"] = "Falsch C",
                    ["answer_right"] = "Richtig",
                    ["level"] = "PFK PHK AZB BTK LTG",
                    ["author_sourcetext"] = "Redaktion Vitaro",
                });
            }
            subsections.Add(new JsonObject
            {
                ["subsection_id"] = s,
                ["subsection_order"] = s,
                ["subsection_name"] = $"Teil {s}",
                ["questions"] = questions,
            });
        }
        section["subsections"] = subsections;
        return section;
    }

    private static JsonObject Header(int id, string name, bool coming) => new()
    {
        ["section"] = id,
        ["name"] = name,
        ["colortheme"] = 0,
        ["icon"] = $"section_{id}.png",
        ["icon_hash"] = "1",
        ["section_group"] = 1,
        ["sortingValue"] = id * 10,
        ["language"] = id >= 200 ? 1 : 0,
        ["isCommingSoon"] = coming,
        ["hasCertificate"] = true,
        ["hash"] = "",
    };

    private static JsonObject Term(string word, string desc) => new()
    {
        ["glossar_word"] = word,
        ["glossar_desc"] = desc,
    };

    /// <summary>A real 1×1 RGBA PNG; <paramref name="raw"/> replaces its filtered scanline data.</summary>
    public static byte[] TinyPng(byte[]? raw = null, bool withEnd = true)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, 1);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), 1);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw ?? [0, 15, 124, 123, 255]);
        Chunk(png, "IDAT", compressed.ToArray());
        if (withEnd)
            Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crcInput = head.AsSpan(4).ToArray().Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(crcInput));
        s.Write(crc);
    }
}
