namespace Vitaro.Server.Tests.Support;

/// <summary>A test of PostgreSQL-only behaviour: reported as skipped when VITARO_TEST_PG is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("VITARO_TEST_PG"))) Skip = "VITARO_TEST_PG is not set";
    }
}
