/*
 * Runs parameterised SQL over ADO.NET and turns what the engine returns into plain .NET values.
 * Execute, Long and Rows build their statement through Command, run it and dispose it before they
 * return. The conversion helpers take database nulls and differing numeric types, so that row
 * readers need not check for either.
 */
using System.Data.Common;
using System.Globalization;

namespace Timberline.OpsServer.Store;

/// <summary>Small helpers over ADO.NET that both engines share: every value goes in as a parameter.</summary>
internal static class SqlCommands
{
    /// <summary>
    /// The caller owns the returned command and must dispose it. The connection must be open by the
    /// time the command runs.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET marks an SQL null with DBNull, so a C# null is translated here.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    public static int Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using DbCommand command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the first column of the first row; no row at all, or a null such as SUM over nothing,
    /// gives 0.
    /// </summary>
    public static long Long(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        using DbCommand command = Command(connection, transaction, sql, parameters);
        return ToLong(command.ExecuteScalar());
    }

    /// <summary>
    /// Calls read once per row with the reader already on that row, so read must take its values
    /// out and not advance or keep the reader.
    /// </summary>
    public static List<T> Rows<T>(DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        using DbCommand command = Command(connection, transaction, sql, parameters);
        using DbDataReader reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    /// <summary>Counts and sums come back as long, int or decimal depending on the engine.</summary>
    public static long ToLong(object? value) => value is null or DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null becomes 0, and the invariant culture keeps a number that arrives as text independent of
    /// the server's locale.
    /// </summary>
    public static double ToDouble(object? value) => value is null or DBNull ? 0 : Convert.ToDouble(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The fallback stands in only for a database null; a stored 0 is returned as 0.
    /// </summary>
    public static long GetLong(this DbDataReader reader, int column, long fallback = 0) => reader.IsDBNull(column) ? fallback : ToLong(reader.GetValue(column));

    public static double GetNumber(this DbDataReader reader, int column, double fallback = 0) => reader.IsDBNull(column) ? fallback : ToDouble(reader.GetValue(column));

    public static string GetText(this DbDataReader reader, int column) => reader.IsDBNull(column) ? string.Empty : reader.GetString(column);

    /// <summary>A LIKE pattern that matches <paramref name="text"/> literally anywhere (escape character "\").</summary>
    public static string Contains(string text) =>
        "%" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal) + "%";
}
