using System.Data.Common;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

/// <summary>
/// The schema's versioned SQL files (Migrations/NNNN_name.sql, embedded), applied in order, each in its own
/// transaction, and recorded in schema_migrations so that each runs once per database.
/// </summary>
public static class Migrations
{
    private const string PREFIX = "Timberline.OpsServer.Store.Migrations.";

    public static IReadOnlyList<(int Version, string Name)> All() =>
        typeof(Migrations).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(PREFIX, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => n[PREFIX.Length..^4])
            .Select(n => (int.Parse(n[..4], System.Globalization.CultureInfo.InvariantCulture), n))
            .OrderBy(m => m.Item1)
            .ToList();

    /// <summary>The names of the migrations applied now (empty when the database was up to date).</summary>
    public static IReadOnlyList<string> Apply(DbConnection connection)
    {
        Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
        var applied = new List<string>();
        foreach ((int version, string name) in All())
        {
            using DbTransaction transaction = connection.BeginTransaction();
            if (Long(connection, transaction, "SELECT COUNT(*) FROM schema_migrations WHERE version = @v", ("@v", version)) > 0)
            {
                continue;
            }

            Execute(connection, transaction, Text(name));
            Execute(
                connection,
                transaction,
                "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @name, @now)",
                ("@v", version),
                ("@name", name),
                ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            transaction.Commit();
            applied.Add(name);
        }

        return applied;
    }

    private static string Text(string name)
    {
        using Stream stream = typeof(Migrations).Assembly.GetManifestResourceStream(PREFIX + name + ".sql")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
