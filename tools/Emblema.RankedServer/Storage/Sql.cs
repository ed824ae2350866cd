/*
 * Runs a single SQL statement on a connection the caller has opened and goes on owning. The three
 * async methods all build their command through Command and differ in what they return: the
 * affected-row count, a reader over the rows, or one converted value.
 */
using System.Data.Common;

namespace Emblema.RankedServer.Storage;

/// <summary>Statements with named parameters (never text pasted into SQL) on either engine.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        // Pass the transaction open on the connection, if any: Microsoft.Data.Sqlite refuses a
        // command whose transaction differs from its connection's.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET writes SQL NULL as DBNull; a plain null counts as a value not set.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The caller disposes the reader, and keeps the connection open until the rows are read.
    /// </summary>
    public static async Task<DbDataReader> QueryAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        // The reader owns the command from here: closing the reader is enough.
        var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteReaderAsync();
    }

    public static async Task<T> ScalarAsync<T>(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        object? value = await command.ExecuteScalarAsync();
        // No row and SQL NULL both give default, so 0 for int. Engines differ in integer width:
        // SQLite's long 5 becomes int 5, and a value too big for T throws OverflowException.
        return value is null or DBNull ? default! : (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }
}
