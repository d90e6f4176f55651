using QuizFiles;
using Vitaro.Quiz;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

public class ShuffleTests
{
    [Fact]
    public void No_element_stays_in_place_and_every_single_cycle_is_equally_likely()
    {
        // Four elements have 3! = 6 single-cycle orders; the shuffle must reach each with probability 1/6.
        var random = new Random(20260302);
        var counts = new Dictionary<string, int>();
        const int shuffles = 60_000;
        for (int n = 0; n < shuffles; n++)
        {
            int[] list = [0, 1, 2, 3];
            AnswerShuffle.Shuffle(list, random.Next);
            for (int i = 0; i < list.Length; i++) Assert.NotEqual(i, list[i]);
            string key = string.Join("", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        double expected = shuffles / 6.0;
        double chiSquare = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        // 5 degrees of freedom: 20.5 is the 0.999 quantile.
        Assert.True(chiSquare < 20.5, $"chi-square {chiSquare:F2} over {string.Join(",", counts)}");
    }

    [Fact]
    public void The_draw_never_includes_the_current_position()
    {
        var seen = new List<(int min, int max)>();
        int[] list = [0, 1, 2, 3];
        AnswerShuffle.Shuffle(list, (min, max) => { seen.Add((min, max)); return min; });
        Assert.Equal([(0, 3), (0, 2), (0, 1)], seen);
    }

    [Fact]
    public void Right_answer_is_built_last_and_never_stays_last_on_the_first_shuffle()
    {
        Rng.Seed(99);
        for (int n = 0; n < 200; n++)
        {
            var q = new QuestionData { answer_wrong1 = "w1", answer_wrong2 = "w2", answer_wrong3 = "w3", answer_right = "r" };
            q.ShuffleAnswers();
            Assert.False(q.answerList[3].isCorrect);
            Assert.Single(q.answerList, a => a.isCorrect);
            var before = q.answerList.ToArray();
            q.ShuffleAnswers();
            for (int i = 0; i < 4; i++) Assert.NotSame(before[i], q.answerList[i]);
        }
    }
}
