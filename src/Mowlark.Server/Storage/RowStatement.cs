using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Mowlark.Server.Storage;

/// <summary>
/// An INSERT of many rows, "head (row),(row)... tail", each row its columns' parameters and the shared time
/// last. Rows go in statements of at most <c>rowsPerStatement</c>; one command per statement size is made and
/// re-bound for every chunk of that size, so a long list costs at most two parsed statements.
/// </summary>
internal sealed class RowStatement(string head, int columns, string tail, int rowsPerStatement)
{
    /// <summary>
    /// Inserts <paramref name="rows"/>, taking each row's column values (0 to columns - 1) from
    /// <paramref name="value"/>; <paramref name="read"/>, when given, sees every row the statements return.
    /// </summary>
    public void Run<T>(DbConnection c, DbTransaction tx, IReadOnlyList<T> rows, long now, Func<T, int, object?> value,
        Action<DbDataReader>? read = null)
    {
        DbCommand? full = null, rest = null;
        try
        {
            for (var start = 0; start < rows.Count; start += rowsPerStatement)
            {
                var count = Math.Min(rowsPerStatement, rows.Count - start);
                var cmd = count == rowsPerStatement ? full ??= Command(c, tx, count) : rest ??= Command(c, tx, count);
                for (var k = 0; k < count; k++)
                    for (var col = 0; col < columns; col++)
                        cmd.Parameters[1 + k * columns + col].Value = value(rows[start + k], col) ?? DBNull.Value;
                cmd.Parameters[0].Value = now;
                if (read is null)
                {
                    cmd.ExecuteNonQuery();
                    continue;
                }
                using var r = cmd.ExecuteReader();
                while (r.Read()) read(r);
            }
        }
        finally
        {
            full?.Dispose();
            rest?.Dispose();
        }
    }

    DbCommand Command(DbConnection c, DbTransaction tx, int count)
    {
        var sql = new StringBuilder(head);
        var args = new List<(string, object?)>(count * columns + 1) { ("@now", 0L) };
        for (var k = 0; k < count; k++)
        {
            sql.Append(k == 0 ? " (" : ",(");
            for (var col = 0; col < columns; col++)
            {
                var name = "@p" + (k * columns + col).ToString(CultureInfo.InvariantCulture);
                sql.Append(name).Append(", ");
                args.Add((name, null));
            }
            sql.Append("@now)");
        }
        sql.Append(tail);
        return Sql.Command(c, tx, sql.ToString(), [.. args]);
    }
}
