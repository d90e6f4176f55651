using Vitaro.Engine.Data;

namespace Vitaro.Engine.Tests.Data;

public class JsonTests
{
    public class Answer
    {
        public string text = "";
        public bool right;
    }

    public class Question
    {
        public int id;
        public string question = "";
        public Answer[] answers = [];
        public int diamonds = 1;
        public float weight = 0.5f;
    }

    public class InfoBase
    {
        public string id = "";
        public int rightAnswers;
    }

    // Members deliberately declared out of alphabetical order, with a property in between.
    public class SubSectionInfo : InfoBase
    {
        public string zeta = "";
        public int Alpha { get; set; }
        public long expiry;
        public List<int[]> grid = [];
    }

    public class WithEnum
    {
        public DayOfWeek day;
        public int? maybe;
    }

    [Fact]
    public void Writes_members_in_declaration_order_base_class_first_with_names_unchanged()
    {
        var info = new SubSectionInfo { id = "s1", rightAnswers = 2, zeta = "z", Alpha = 3, expiry = 5 };
        Assert.Equal(
            "{\"id\":\"s1\",\"rightAnswers\":2,\"zeta\":\"z\",\"Alpha\":3,\"expiry\":5,\"grid\":[]}",
            Json.ToJson(info));
    }

    [Fact]
    public void Round_trips_nested_arrays_of_records()
    {
        var q = new Question
        {
            id = 4,
            question = "Wie oft? – „Größe“ ß",
            answers = [new Answer { text = "a", right = true }, new Answer { text = "b" }],
            weight = 0.1f,
        };
        var back = Json.FromJson<Question>(Json.ToJson(q, pretty: true));
        Assert.Equal(4, back.id);
        Assert.Equal(q.question, back.question);
        Assert.Equal(["a", "b"], back.answers.Select(a => a.text));
        Assert.True(back.answers[0].right);
        Assert.Equal(0.1f, back.weight);

        var grid = Json.FromJson<SubSectionInfo>("{\"grid\":[[1,2],[],[3]]}").grid;
        Assert.Equal([[1, 2], [], [3]], grid);
    }

    [Fact]
    public void Absent_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        var q = Json.FromJson<Question>("{\"id\":9,\"unknown\":{\"deep\":[1,2]},\"Diamonds\":7}");
        Assert.Equal(9, q.id);
        Assert.Equal(1, q.diamonds); // names match exactly: "Diamonds" is not "diamonds"
        Assert.Equal(0.5f, q.weight);
        Assert.Empty(q.answers);
    }

    [Fact]
    public void Enums_are_numbers_and_non_ascii_text_stays_readable()
    {
        Assert.Equal("{\"day\":3,\"maybe\":null}", Json.ToJson(new WithEnum { day = DayOfWeek.Wednesday }));
        Assert.Equal("{\"question\":\"Größe\"}", Json.ToJson(new { question = "Größe" }));
    }

    [Fact]
    public void Reads_with_a_runtime_type()
    {
        var q = (Question)Json.FromJson("{\"id\":2}", typeof(Question));
        Assert.Equal(2, q.id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"id\":}")]
    [InlineData("not json")]
    [InlineData("{\"id\":1} trailing")]
    [InlineData("{\"id\":1,}")]
    [InlineData("{\"id\":\"5\"}")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":99999999999}")]
    [InlineData("{\"answers\":{}}")]
    [InlineData("{\"answers\":[1]}")]
    [InlineData("{\"question\":5}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("42")]
    public void Malformed_or_unfitting_text_is_an_argument_error(string json)
    {
        Assert.Throws<ArgumentException>(() => Json.FromJson<Question>(json));
    }

    [Fact]
    public void Null_text_is_an_argument_error()
    {
        Assert.ThrowsAny<ArgumentException>(() => Json.FromJson<Question>(null!));
    }

    [Fact]
    public void Answer_field_type_mismatch_inside_an_array_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => Json.FromJson<Question>("{\"answers\":[{\"right\":\"yes\"}]}"));
    }
}
