using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Mowlark.Server.Storage;

/// <summary>
/// An INSERT of many rows, "head (row),(row)... tail", each row its columns' parameters and the shared time
/// last. Rows go in statements of at most <c>rowsPerStatement</c>; one command per statement size is made and
/// re-bound for every chunk of that size, so a long list costs at most two parsed statements.
/// With <c>returning</c> given, the rows actually inserted (not skipped by ON CONFLICT DO NOTHING) are reported
/// by that column.
/// </summary>
internal sealed class RowStatement(string head, int columns, string tail, int rowsPerStatement, string? returning = null)
{
    /// <summary>
    /// Inserts <paramref name="rows"/>, taking each row's column values (0 to columns - 1) from
    /// <paramref name="value"/>; the returning column of each row inserted goes to <paramref name="inserted"/>.
    /// </summary>
    public void Run<T>(DbConnection c, DbTransaction tx, IReadOnlyList<T> rows, long now, Func<T, int, object?> value,
        HashSet<string>? inserted = null)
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
                if (returning is null || inserted is null)
                {
                    cmd.ExecuteNonQuery();
                }
                else if (count == 1)
                {
                    // One row: the change count tells, and no reader is opened per row.
                    if (cmd.ExecuteNonQuery() == 1) inserted.Add((string)cmd.Parameters[1 + returningColumn].Value!);
                }
                else
                {
                    using var r = cmd.ExecuteReader();
                    while (r.Read()) inserted.Add(r.GetString(0));
                }
            }
        }
        finally
        {
            full?.Dispose();
            rest?.Dispose();
        }
    }

    // The returning column is the first of a row.
    const int returningColumn = 0;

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
        if (returning is not null && count > 1) sql.Append(" RETURNING ").Append(returning);
        sql.Append(';');
        return Sql.Command(c, tx, sql.ToString(), [.. args]);
    }
}
