using System.Text.Json.Nodes;
using Vitaro.Server.Content;

namespace Vitaro.Server.Tests.Content;

public sealed class ContentCheckerTests
{
    private const string File101 = "quizdata/section_101.json";

    [Fact]
    public void GoodFixturePasses()
    {
        using var f = new ContentFixture();
        f.Write();
        var (code, lines) = f.Check();
        Assert.Equal(0, code);
        Assert.Equal(["content ok: 1 section files, 1 announced, 24 questions, 2 glossary terms"], lines);
    }

    public static TheoryData<string, string> BrokenCases => new()
    {
        { "duplicate question id", $"{File101}: section 101, subsection 2, question 101001: question id 101001 is already used by {File101}: section 101, subsection 1, question 101001" },
        { "duplicate subsection id", $"{File101}: section 101, subsection 1: duplicate subsection id 1 in section 101" },
        { "duplicate section id", "quizdata/section_102.json: section 101: section id 101 is already used by quizdata/section_101.json: section 101" },
        { "five answers", $"{File101}: section 101, subsection 1, question #3 (id 101003): unknown key \"answer_wrong4\" (expected only question_id, question, source, diamonds, answer_wrong1, answer_wrong2, answer_wrong3, answer_right, level, author_sourcetext)" },
        { "missing answer", $"{File101}: section 101, subsection 1, question #3 (id 101003): missing key \"answer_right\"" },
        { "empty answer", $"{File101}: section 101, subsection 1, question 101003: answer_wrong2 is empty (a question needs three wrong answers and one right answer)" },
        { "repeated answer", $"{File101}: section 101, subsection 1, question 101003: answer_right repeats answer_wrong1 (\"falsch a\")" },
        { "dangling link", $"{File101}: section 101, subsection 1, question 101002: question: link \"Sturz\" has no glossary term" },
        { "unclosed link", $"{File101}: section 101, subsection 1, question 101002: question: \"<link=Dekubitus>\" is never closed" },
        { "nested link", $"{File101}: section 101, subsection 1, question 101002: answer_right: nested link \"<link=Dekubitus>\" inside \"<link=Braden-Skala>\"" },
        { "unknown tag", $"{File101}: section 101, subsection 1, question 101002: answer_wrong1: unknown tag \"<b>\" (only <link=TERM>…</link> is allowed)" },
        { "inflected link text", $"{File101}: section 101, subsection 1, question 101002: question: link \"Dekubitus\" shows \"Dekubitalulcera\"; the visible text must equal the term" },
        { "group without enough questions", $"{File101}: section 101, subsection 3: level BTK has 2 eligible questions, needs at least 3" },
        { "unknown level token", $"{File101}: section 101, subsection 1, question 101004: level token \"PDL\" is unknown (use PFK PHK AZB BTK LTG)" },
        { "too few subsections", $"{File101}: section 101: has 3 subsections, needs at least 4" },
        { "too few questions", $"{File101}: section 101, subsection 4: has 5 questions, needs at least 6" },
        { "empty source", $"{File101}: section 101, subsection 2, question 101007: source is empty" },
        { "diamonds out of range", $"{File101}: section 101, subsection 2, question 101007: diamonds 4 is outside 1..3" },
        { "wrong value kind", $"{File101}: section 101, subsection 2, question #1 (id 101007): key \"diamonds\" must be an integer, found a string" },
        { "bad png", $"{File101}: section 101: icon file sectionIcons/section_101.png: not a PNG file (bad signature)" },
        { "broken ihdr crc", $"{File101}: section 101: icon file sectionIcons/section_101.png: PNG IHDR chunk has a wrong CRC" },
        { "short image data", $"{File101}: section 101: icon file sectionIcons/section_101.png: PNG image data holds 3 bytes, expected 5 for 1×1" },
        { "bad row filter", $"{File101}: section 101: icon file sectionIcons/section_101.png: PNG image data has an unknown row filter 7" },
        { "png without end", $"{File101}: section 101: icon file sectionIcons/section_101.png: PNG file ends without an IEND chunk" },
        { "missing icon", "announced.json: section 120: icon file sectionIcons/section_120.png does not exist" },
        { "dutch section in german language", "quizdata/section_201.json: section 201: Dutch section (id 201-219) must have language 1, has 0" },
        { "file name mismatch", "quizdata/section_109.json: section 101: file name must be section_101.json for section id 101" },
        { "announced not coming soon", "announced.json: section 120: announced section must have isCommingSoon true" },
        { "announced with file", "announced.json: section 120: announced section also has a file quizdata/section_120.json" },
        { "unlinked term", "glossar/10_test.json: term \"Mobilisation\": is not linked from any question or answer" },
        { "duplicate term in file", "glossar/10_test.json: term \"Dekubitus\": term is listed twice in this file" },
        { "duplicate sorting value", "announced.json: section 120: sortingValue 1010 is already used by quizdata/section_101.json: section 101" },
        { "invalid json", $"{File101}: invalid JSON at line 1, byte 13: '}}' is an invalid start of a value." },
        { "not utf8", $"{File101}: is not valid UTF-8" },
        { "byte order mark", $"{File101}: starts with a UTF-8 byte order mark (files are served byte for byte; save without BOM)" },
        { "right answer far longest", $"{File101}: section 101, subsection 1, question 101003: answer_right has 10 characters, 25 % more than the longest wrong answer (8); allowed is 15 %" },
        { "right answer longest too often", $"{File101}: section 101: the right answer is the strictly longest in 8 of 24 questions (33 %); allowed is at most 30 %" },
        { "near duplicate across sections", "quizdata/section_201.json: section 201, subsection 1, question 201002: nearly repeats quizdata/section_101.json: section 101, subsection 1, question 101002 (similarity 0.90, limit 0.60); ask something else or drop one" },
        { "terms differing only by case", "glossar/20_test.json: term \"dekubitus\": differs only by case from \"Dekubitus\" in glossar/10_test.json; keep one spelling" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void BrokenFixtureFailsWithPreciseMessage(string brokenCase, string expectedLine)
    {
        using var f = new ContentFixture();
        Break(f, brokenCase);
        var (code, lines) = f.Check();
        Assert.Equal(1, code);
        Assert.True(lines.Contains(expectedLine), string.Join("\n", lines));
    }

    [Theory]
    [InlineData(7, 0)] // 7 of 24 is 29 %
    [InlineData(8, 1)] // 8 of 24 is 33 %
    public void LongestRightAnswerShareHasItsLimitAtThirtyPercent(int lengthened, int expectedCode)
    {
        using var f = new ContentFixture();
        LengthenRightAnswers(f, lengthened);
        f.Write();
        Assert.Equal(expectedCode, f.Check().Code);
    }

    [Theory]
    [InlineData("Richtig, ja", 1)] // 11 characters against 8: 38 % longer
    [InlineData("Richtig!!", 0)]   // 9 against 8: 12.5 %, and strictly longest only once
    [InlineData("Richtig", 0)]
    public void RightAnswerMayBeAtMostFifteenPercentLongerThanTheLongestWrongOne(string right, int expectedCode)
    {
        using var f = new ContentFixture();
        f.Question(0, 2)["answer_right"] = right;
        f.Write();
        Assert.Equal(expectedCode, f.Check().Code);
    }

    [Fact]
    public void LinkMarkupDoesNotCountTowardsAnswerLength()
    {
        using var f = new ContentFixture();
        // 9 visible characters against 8, although the markup makes the text far longer
        f.Question(0, 2)["answer_right"] = "<link=Dekubitus>Dekubitus</link>";
        f.Write();
        Assert.Equal(0, f.Check().Code);
    }

    [Fact]
    public void OldSourceIsAWarningThatDoesNotFailTheCheck()
    {
        using var f = new ContentFixture();
        f.Question(1, 0)["source"] = "DNQP: Expertenstandard Sturzprophylaxe in der Pflege, 1. Aktualisierung 2013";
        f.Question(3, 5)["source"] = "Ein Lehrbuch, 2. Aufl. 2005, Nachdruck 2016";
        f.Question(1, 1)["source"] = "Ein Lehrbuch, 2. Aufl. 2005, Nachdruck 2016"; // the newest year counts
        f.Question(1, 2)["source"] = "Strafgesetzbuch (StGB) § 203"; // a law names no year: the text in force
        f.Write();
        var (code, lines) = f.Check();
        Assert.Equal(0, code);
        Assert.Equal([
            $"{File101}: section 101, question 101007: warning: source year 2013 is older than 10 years (before 2016); check for a newer edition of \"DNQP: Expertenstandard Sturzprophylaxe in der Pflege, 1. Aktualisierung 2013\"",
            "content ok: 1 section files, 1 announced, 24 questions, 2 glossary terms, 1 warning",
        ], lines);

        Assert.Equal(0, f.Check(new CheckOptions { ReferenceYear = ContentFixture.ReferenceYear, MaxSourceAge = 15 }).Code);
        Assert.DoesNotContain(f.Check(new CheckOptions { ReferenceYear = ContentFixture.ReferenceYear, MaxSourceAge = 15 }).Lines, l => l.Contains("warning:"));
        // Two questions citing one old source give one warning that names both.
        Assert.Contains($"{File101}: section 101, questions 101008, 101024: warning: source year 2016 is older than 9 years (before 2017); check for a newer edition of \"Ein Lehrbuch, 2. Aufl. 2005, Nachdruck 2016\"",
            f.Check(new CheckOptions { ReferenceYear = ContentFixture.ReferenceYear, MaxSourceAge = 9 }).Lines);
    }

    [Fact]
    public async Task SourceAgeComesFromTheCommandLine()
    {
        using var f = new ContentFixture();
        f.Write();
        Assert.Equal(0, await Vitaro.Server.Cli.ServerCli.RunAsync(["content", "check", f.Dir, "--MaxSourceAge", "3"]));
        Assert.Equal(2, await Vitaro.Server.Cli.ServerCli.RunAsync(["content", "check", f.Dir, "--MaxSourceAge", "ten"]));
    }

    [Fact]
    public void UnreadableSectionIsReportedOnceWithoutFollowUpErrors()
    {
        using var f = new ContentFixture();
        f.Write();
        File.WriteAllText(Path.Combine(f.Dir, File101), "{\"section\": }");
        var (code, lines) = f.Check();
        Assert.Equal(1, code);
        Assert.Equal([$"{File101}: invalid JSON at line 1, byte 13: '}}' is an invalid start of a value."], lines);
    }

    [Fact]
    public void MissingFolderFails()
    {
        var output = new StringWriter();
        var dir = Path.Combine(Path.GetTempPath(), "vitaro-missing-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(1, Vitaro.Server.Content.ContentChecker.Run(dir, output));
        Assert.Contains("content folder does not exist", output.ToString());
    }

    /// <summary>Breaks exactly one rule of the good fixture and writes it.</summary>
    private static void Break(ContentFixture f, string brokenCase)
    {
        var icon101 = Path.Combine(f.Dir, "sectionIcons", "section_101.png");
        switch (brokenCase)
        {
            case "duplicate question id": f.Question(1, 0)["question_id"] = 101001; break;
            case "duplicate subsection id": f.Subsection(1)["subsection_id"] = 1; break;
            case "five answers": f.Question(0, 2)["answer_wrong4"] = "Falsch D"; break;
            case "missing answer": f.Question(0, 2).Remove("answer_right"); break;
            case "empty answer": f.Question(0, 2)["answer_wrong2"] = " "; break;
            case "repeated answer": f.Question(0, 2)["answer_right"] = "falsch a"; break;
            case "dangling link": f.Question(0, 1)["question"] = "Was erhöht das Risiko für einen <link=Sturz>Sturz</link>?"; break;
            case "unclosed link": f.Question(0, 1)["question"] = "Was ist ein <link=Dekubitus>Dekubitus?"; break;
            case "nested link": f.Question(0, 1)["answer_right"] = "<link=Braden-Skala>Skala <link=Dekubitus>Dekubitus</link></link>"; break;
            case "unknown tag": f.Question(0, 1)["answer_wrong1"] = "<b>Falsch</b> A"; break;
            case "inflected link text": f.Question(0, 1)["question"] = "Wo entstehen <link=Dekubitus>Dekubitalulcera</link>?"; break;
            case "group without enough questions":
                for (var i = 0; i < 4; i++) f.Question(2, i)["level"] = "PFK PHK AZB LTG";
                break;
            case "unknown level token": f.Question(0, 3)["level"] = "PFK PDL"; break;
            case "too few subsections": f.Section["subsections"]!.AsArray().RemoveAt(3); break;
            case "too few questions": f.Subsection(3)["questions"]!.AsArray().RemoveAt(0); break;
            case "empty source": f.Question(1, 0)["source"] = ""; break;
            case "diamonds out of range": f.Question(1, 0)["diamonds"] = 4; break;
            case "wrong value kind": f.Question(1, 0)["diamonds"] = "2"; break;
            case "announced not coming soon": f.Announced["data"]![0]!["isCommingSoon"] = false; break;
            case "unlinked term":
                f.Glossary["data"]!.AsArray().Add(new JsonObject { ["glossar_word"] = "Mobilisation", ["glossar_desc"] = "Bewegungsförderung." });
                break;
            case "duplicate term in file":
                f.Glossary["data"]!.AsArray().Add(new JsonObject { ["glossar_word"] = "Dekubitus", ["glossar_desc"] = "Druckgeschwür." });
                break;
            case "duplicate sorting value": f.Announced["data"]![0]!["sortingValue"] = 1010; break;
            case "right answer far longest": f.Question(0, 2)["answer_right"] = "Richtig ja"; break;
            case "right answer longest too often": LengthenRightAnswers(f, 8); break;
        }
        f.Write();
        switch (brokenCase)
        {
            case "duplicate section id":
                f.WriteJson("quizdata/section_102.json", ContentFixture.BuildSection(101));
                break;
            case "bad png": File.WriteAllBytes(icon101, "GIF89a not a png"u8.ToArray()); break;
            case "broken ihdr crc":
                var png = ContentFixture.TinyPng();
                png[20] ^= 0x01; // flips a bit of the height inside IHDR
                File.WriteAllBytes(icon101, png);
                break;
            case "short image data": File.WriteAllBytes(icon101, ContentFixture.TinyPng([0, 1, 2])); break;
            case "bad row filter": File.WriteAllBytes(icon101, ContentFixture.TinyPng([7, 1, 2, 3, 4])); break;
            case "png without end": File.WriteAllBytes(icon101, ContentFixture.TinyPng(withEnd: false)); break;
            case "missing icon": File.Delete(Path.Combine(f.Dir, "sectionIcons", "section_120.png")); break;
            case "dutch section in german language":
                var dutch = ContentFixture.BuildSection(201);
                dutch["language"] = 0;
                RenumberQuestions(dutch, 201);
                f.WriteJson("quizdata/section_201.json", dutch);
                File.WriteAllBytes(Path.Combine(f.Dir, "sectionIcons", "section_201.png"), ContentFixture.TinyPng());
                break;
            case "file name mismatch":
                File.Move(Path.Combine(f.Dir, File101), Path.Combine(f.Dir, "quizdata", "section_109.json"));
                break;
            case "announced with file":
                var coming = ContentFixture.BuildSection(120);
                f.WriteJson("quizdata/section_120.json", coming);
                break;
            case "invalid json": File.WriteAllText(Path.Combine(f.Dir, File101), "{\"section\": }"); break;
            case "not utf8":
                var text = File.ReadAllBytes(Path.Combine(f.Dir, File101));
                var at = Array.IndexOf(text, (byte)'D'); // inside the section name
                text[at] = 0xFF;
                File.WriteAllBytes(Path.Combine(f.Dir, File101), text);
                break;
            case "near duplicate across sections":
                var dutchCopy = ContentFixture.BuildDutchSection(201);
                // "Frage 101002 zum Dekubitus?" with "Richtig", reworded only slightly
                dutchCopy["subsections"]![0]!["questions"]![1]!["question"] = "Frage 101002 zum <link=Dekubitus>Dekubitus</link>, bitte?";
                dutchCopy["subsections"]![0]!["questions"]![1]!["answer_right"] = "Richtig";
                f.WriteJson("quizdata/section_201.json", dutchCopy);
                File.WriteAllBytes(Path.Combine(f.Dir, "sectionIcons", "section_201.png"), ContentFixture.TinyPng());
                break;
            case "terms differing only by case":
                f.WriteJson("glossar/20_test.json", new JsonObject
                {
                    ["data"] = new JsonArray(new JsonObject { ["glossar_word"] = "dekubitus", ["glossar_desc"] = "Druckgeschwür." }),
                });
                break;
            case "byte order mark":
                var path = Path.Combine(f.Dir, File101);
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);
                break;
        }
    }

    /// <summary>Makes the right answer of the first <paramref name="count"/> questions one character longer than the wrong ones.</summary>
    private static void LengthenRightAnswers(ContentFixture f, int count)
    {
        for (var i = 0; i < count; i++)
            f.Question(i / 6, i % 6)["answer_right"] = "Richtig!!";
    }

    private static void RenumberQuestions(JsonObject section, int id)
    {
        var n = 0;
        foreach (var sub in section["subsections"]!.AsArray())
            foreach (var q in sub!["questions"]!.AsArray())
                q!["question_id"] = id * 1000 + ++n;
    }
}
