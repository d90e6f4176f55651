using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

[Collection(StaticServicesCollection.Name)]
public sealed class RngTests : IDisposable
{
    public RngTests() => Rng.Seed(12345);

    public void Dispose() => EngineContext.ResetServices();

    [Fact]
    public void Range_stays_within_bounds_never_reaches_max_and_is_roughly_uniform()
    {
        var counts = new int[3];
        const int draws = 30_000;
        for (int i = 0; i < draws; i++) counts[Rng.Range(0, 3)]++;
        Assert.All(counts, c => Assert.InRange(c, draws / 3 * 0.95, draws / 3 * 1.05));

        for (int i = 0; i < 10_000; i++) Assert.InRange(Rng.Range(-5, -3), -5, -4);
    }

    [Fact]
    public void A_large_range_shows_no_modulo_bias()
    {
        // With "random31 % max", numbers below 2^31 - max would come twice as often: half the draws instead of a third.
        const int max = 1_610_612_736; // 1.5 * 2^30
        const int low = 536_870_912;   // 2^31 - max
        int below = 0;
        const int draws = 30_000;
        for (int i = 0; i < draws; i++)
            if (Rng.Range(0, max) < low) below++;
        Assert.InRange(below / (double)draws, 0.31, 0.36);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, Rng.Range(min, max));
    }

    [Fact]
    public void A_seed_repeats_the_sequence()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        float firstValue = Rng.Value;
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray());
        Assert.Equal(firstValue, Rng.Value);
    }

    [Fact]
    public void Value_lies_in_zero_to_one()
    {
        for (int i = 0; i < 10_000; i++) Assert.InRange(Rng.Value, 0f, 0.99999999f);
    }

    [Fact]
    public void Draws_from_many_threads_keep_the_generator_working()
    {
        // An unsynchronised System.Random corrupted by concurrent calls returns 0 from then on.
        Parallel.For(0, 16, _ => { for (int i = 0; i < 50_000; i++) Rng.Range(0, 1000); });
        var after = Enumerable.Range(0, 100).Select(_ => Rng.Range(0, 1000)).Distinct().Count();
        Assert.True(after > 50);
    }
}
