using Npgsql;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Vantoro.Tests.Online;

/// <summary>
/// The PostgreSQL server the tests use: its connection string comes from VANTORO_TEST_POSTGRES
/// (.ci/run starts a throwaway cluster and sets it). Each test gets a database of its own.
/// </summary>
static class TestPostgres
{
    public const string Variable = "VANTORO_TEST_POSTGRES";

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static string? MissingReason => Server is null ? $"needs a PostgreSQL server: set {Variable} to a connection string (.ci/run starts one)" : null;

    /// <summary>A fresh, empty database; drop it with <see cref="DropAsync"/>.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        string name = "vantoro_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(Server))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Server) { Database = name }.ConnectionString;
    }

    public static async Task DropAsync(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Server);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>A test that needs PostgreSQL; skipped, with the reason, where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.MissingReason is { } why) Skip = why;
    }
}

/// <summary>Marks a test class whose <see cref="StoreFactAttribute"/> tests run on PostgreSQL.</summary>
public interface IOnPostgres;

/// <summary>
/// A test written once for every store, in a base class; the PostgreSQL subclass's copies are
/// skipped, with the reason, where there is no server.
/// </summary>
[XunitTestCaseDiscoverer("Vantoro.Tests.Online.StoreFactDiscoverer", "Vantoro.Tests")]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact) =>
        [new StoreTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method)];
}

public sealed class StoreTestCase : XunitTestCase
{
    [Obsolete("for the test runner's deserialisation")]
    public StoreTestCase() { }

    public StoreTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(sink, display, displayOptions, method) { }

    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        typeof(IOnPostgres).IsAssignableFrom(TestMethod.TestClass.Class.ToRuntimeType()) && TestPostgres.MissingReason is { } why
            ? why
            : base.GetSkipReason(factAttribute);
}
