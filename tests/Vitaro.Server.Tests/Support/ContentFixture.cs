namespace Vitaro.Server.Tests.Support;

/// <summary>A small content folder written for one test: two sections, one announced, two glossary sources, one icon.</summary>
internal static class ContentFixture
{
    public static readonly byte[] Icon = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5];

    /// <summary>Subsections of section 101: with 34 (102 answers) every whole percentage of progress can be reached.</summary>
    public const int Subsections101 = 34;

    /// <summary>The most diamonds one question of section 101 gives.</summary>
    public const int MaxDiamonds101 = 2;

    public static readonly string Section101 =
        """{"section":101,"name":"Händehygiene","colortheme":2,"icon":"icon_101.png","icon_hash":"a1","section_group":2,"sortingValue":5,"language":0,"isCommingSoon":false,"hasCertificate":true,"hash":"","subsections":["""
        + string.Join(',', Enumerable.Range(1, Subsections101).Select(n =>
            $$"""{"subsection_id":{{n}},"subsection_order":{{n}},"subsection_name":"Teil {{n}}","questions":[{"question_id":{{n}},"question":"Wann?","source":"s","diamonds":{{1 + n % 2}},"answer_wrong1":"a","answer_wrong2":"b","answer_wrong3":"c","answer_right":"d","level":"PFK PHK","author_sourcetext":"x"}]}"""))
        + "]}";

    public const string Section201 = """
        {
          "section": 201, "name": "Handhygiëne", "colortheme": 1, "icon": "icon_101.png", "icon_hash": "a1",
          "section_group": 4, "sortingValue": 1, "language": 1, "isCommingSoon": false, "hasCertificate": false,
          "subsections": []
        }
        """;

    public static string Write(string root)
    {
        string dir = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(dir, "quizdata"));
        Directory.CreateDirectory(Path.Combine(dir, "glossar"));
        Directory.CreateDirectory(Path.Combine(dir, "sectionIcons"));
        File.WriteAllText(Path.Combine(dir, "quizdata", "section_101.json"), Section101);
        File.WriteAllText(Path.Combine(dir, "quizdata", "section_201.json"), Section201);
        File.WriteAllText(Path.Combine(dir, "announced.json"),
            """{"data":[{"section":120,"name":"Demnächst","colortheme":3,"icon":"","icon_hash":"","section_group":1,"sortingValue":90,"language":0,"isCommingSoon":true,"hasCertificate":false,"hash":"ignored"}]}""");
        File.WriteAllText(Path.Combine(dir, "glossar", "a.json"),
            """{"data":[{"glossar_word":"MRSA","glossar_desc":"alt"},{"glossar_word":"Dekubitus","glossar_desc":"Druckgeschwür"}]}""");
        File.WriteAllText(Path.Combine(dir, "glossar", "b.json"),
            """{"data":[{"glossar_word":"MRSA","glossar_desc":"neu"}]}""");
        File.WriteAllBytes(Path.Combine(dir, "sectionIcons", "icon_101.png"), Icon);
        return dir;
    }
}
