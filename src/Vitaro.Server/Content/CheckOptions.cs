namespace Vitaro.Server.Content;

/// <summary>Settings of a content check that are a matter of editorial judgement rather than of what the app needs.</summary>
public sealed record CheckOptions
{
    /// <summary>A source whose newest year lies more than this many years before <see cref="ReferenceYear"/> is reported as a warning.</summary>
    public int MaxSourceAge { get; init; } = ContentRules.DefaultMaxSourceAge;

    /// <summary>The year sources are measured against; the current year unless a test pins it.</summary>
    public int ReferenceYear { get; init; } = DateTime.UtcNow.Year;
}
