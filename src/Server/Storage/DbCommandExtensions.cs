/*
 * Builds and runs ADO.NET commands in one chained expression: Sql creates the command, With adds
 * parameters to it, and the scalar readers turn its first value into a nullable int.
 */
using System.Data.Common;

namespace Server.Storage;

internal static class DbCommandExtensions
{
    /// <summary>
    /// Pass the open transaction when the connection has one; Microsoft.Data.Sqlite refuses to
    /// execute a command without it.
    /// </summary>
    public static DbCommand Sql(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET represents SQL NULL as DBNull, so a C# null is translated here.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    public static int? ScalarInt(this DbCommand command)
    {
        var value = command.ExecuteScalar();
        // No row and SQL NULL both give null; a value beyond 32 bits throws OverflowException.
        return value is null or DBNull ? null : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<int?> ScalarIntAsync(this DbCommand command, CancellationToken cancellationToken = default)
    {
        var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
