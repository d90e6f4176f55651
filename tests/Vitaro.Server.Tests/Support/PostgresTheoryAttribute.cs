namespace Vitaro.Server.Tests.Support;

/// <summary>A table of PostgreSQL-only cases: reported as skipped when VITARO_TEST_PG is not set.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("VITARO_TEST_PG"))) Skip = "VITARO_TEST_PG is not set";
    }
}
