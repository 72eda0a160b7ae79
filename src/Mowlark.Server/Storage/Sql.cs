/*
 * Builds and runs SQL through the ADO.NET base classes; Exec and Scalar both go through Command
 * and dispose what it returns.
 */
using System.Data.Common;

namespace Mowlark.Server.Storage;

/// <summary>Parameterised commands over any provider's connection; parameters are written "@name" for both engines.</summary>
public static class Sql
{
    /// <summary>
    /// The caller owns the returned command and must dispose it. Null arguments become DBNull, so
    /// they are stored as SQL NULL.
    /// </summary>
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means either no row or a NULL value.
    /// </summary>
    public static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Null gives 0, so a missing Scalar result counts as zero.
    /// </summary>
    public static long Long(object? value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
