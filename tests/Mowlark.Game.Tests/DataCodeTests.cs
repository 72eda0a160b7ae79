/*
 * Checks DataCode, which answers typed reads from text cells, against the tables and globals
 * listed in DataCatalogue. Cells are filled through SetCell and read through the GetData methods,
 * globals through SetGlobal and public fields. Text that cannot be read gives 0 and a "data error"
 * line in the shell's log, so the tests watch both the values and the log.
 */
using System.Reflection;
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public class DataCodeTests
{
    static DataCode NewData(Shell shell) => new SceneObject("DataCode").AddComponent<DataCode>();

    [Fact]
    public void Every_read_operation_reads_its_own_catalogue_column()
    {
        using var shell = new Shell();
        var data = NewData(shell);
        foreach (var table in DataCatalogue.Tables)
        {
            for (int row = 0; row < table.Rows; row++)
            {
                foreach (var col in table.ColumnList)
                {
                    // Gives each cell of a table its own number, such as 2009 for row 2, column 9,
                    // so a method that reads the wrong row or column returns a visibly wrong
                    // value.
                    int v = row * 1000 + col.Position;
                    // A list cell starts with -1 and holds v and v + 1 at index 1 and 2, which
                    // exposes an index that is off by one. Integers get blanks around them, which
                    // reading must accept.
                    string text = col.Encoding switch
                    {
                        CellEncoding.List => $"-1{col.Separator}{v}{col.Separator}{v + 1}",
                        CellEncoding.Integer => $" {v} ",
                        _ => $"t{v}",
                    };
                    data.SetCell(table, row, col.Position, text);
                }
            }
        }

        var reads = typeof(DataCode).GetMethods().Where(m => m.Name.StartsWith("GetData")).ToList();
        int nonDummyColumns = DataCatalogue.Tables.Sum(t => t.ColumnList.Count(c => c.Key != "Dummy"));
        // Ties the methods to the catalogue: a new column needs a read method and a new method
        // needs a column, except for columns with the key Dummy.
        Assert.Equal(nonDummyColumns, reads.Count);
        foreach (var m in reads)
        {
            // GetDataPlayer0_SpinMoney splits into Player0 and SpinMoney. The limit of 2 keeps a
            // column name with an underscore in one piece.
            var parts = m.Name["GetData".Length..].Split('_', 2);
            var table = DataCatalogue.Tables.Single(t => t.RowLabel == parts[0]);
            // This one method name differs from its column's key and is mapped by hand.
            var col = table[parts[1] == "RequestUseInterstitial" ? "UseInterstitial" : parts[1]];
            int row = table.Rows - 1;
            int expected = row * 1000 + col.Position;
            object? got = col.Encoding == CellEncoding.List ? m.Invoke(data, [row, 1]) : m.Invoke(data, [row]);
            object want = col.Encoding == CellEncoding.Text ? $"t{expected}" : expected;
            // Equals on the boxed value compares type as well as number, and a null result fails
            // the check instead of throwing.
            Assert.True(want.Equals(got), $"{m.Name}: {got} != {want}");
            if (col.Encoding == CellEncoding.List) Assert.Equal(expected + 1, m.Invoke(data, [row, 2]));
        }
        Assert.DoesNotContain(shell.LogSink.Lines, l => l.Contains("data error"));
    }

    [Fact]
    public void Separators_are_per_column_and_empty_pieces_are_kept()
    {
        using var shell = new Shell();
        var data = NewData(shell);
        // The same text goes into two columns. DustBoxProduction splits at the slash, so index 1
        // is 150. CartFreeList does not, so index 0 is the whole "3/150", which is no number and
        // reads 0.
        data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["DustBoxProduction"].Position, "3/150");
        data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["CartFreeList"].Position, "3/150");
        // The empty middle piece keeps its place: index 1 reads 0 and index 2 reads 1. Index 3
        // lies past the end and reads 0 too.
        data.SetCell(DataCatalogue.Day, 0, DataCatalogue.Day["PutEnergyList"].Position, "1,,1");

        Assert.Equal(150, data.GetDataDay_DustBoxProduction(0, 1));
        Assert.Equal(0, data.GetDataDay_CartFreeList(0, 0));
        Assert.Equal(1, data.GetDataDay_PutEnergyList(0, 2));
        Assert.Equal(0, data.GetDataDay_PutEnergyList(0, 1));
        Assert.Equal(0, data.GetDataDay_PutEnergyList(0, 3));
    }

    [Fact]
    public void An_unreadable_cell_reads_zero_and_is_logged_once_with_its_place()
    {
        using var shell = new Shell();
        var data = NewData(shell);
        // A number followed by a letter counts as unreadable as a whole and is not cut down to 12.
        data.SetCell(DataCatalogue.Player0, 4, DataCatalogue.Player0["SpinMoney"].Position, "12x");

        Assert.Equal(0, data.GetDataPlayer0_SpinMoney(4));
        Assert.Equal(0, data.GetDataPlayer0_SpinMoney(4));
        Assert.Equal(0, data.GetDataPlayer0_SpinMoney(40));
        var lines = shell.LogSink.Lines.Where(l => l.Contains("data error")).ToList();
        // Three reads but two lines: the repeated read of row 4 is logged once, and row 40 adds
        // its own.
        Assert.Equal(2, lines.Count);
        Assert.Contains("DATA_PLAYER0_TABLE row 4 column 9 (SpinMoney)", lines[0]);

        // A cell that failed before must be read afresh once it gets new text. The empty text
        // after it fails again and adds a third line, so the log-once rule starts over with each
        // new text.
        data.SetCell(DataCatalogue.Player0, 4, DataCatalogue.Player0["SpinMoney"].Position, "+250");
        Assert.Equal(250, data.GetDataPlayer0_SpinMoney(4));
        data.SetCell(DataCatalogue.Player0, 4, DataCatalogue.Player0["SpinMoney"].Position, "");
        Assert.Equal(0, data.GetDataPlayer0_SpinMoney(4));
        Assert.Equal(3, shell.LogSink.Lines.Count(l => l.Contains("data error")));
    }

    [Fact]
    public void Globals_have_their_defaults_until_set_from_text()
    {
        using var shell = new Shell();
        var data = NewData(shell);
        // A fixed count, to be changed along with the catalogue when a global is added.
        Assert.Equal(18, DataCatalogue.Globals.Count);
        Assert.Equal(7000, data.WALK_SPEED_BASIC);
        Assert.Equal(180, data.BREAKTIME_FIRST);
        foreach (var g in DataCatalogue.Globals)
        {
            var field = typeof(DataCode).GetField(g.FieldName)!;
            // The default has to be checked before SetGlobal overwrites the field with 42.
            Assert.Equal(g.Default, field.GetValue(data));
            Assert.Equal(g.FieldName.ToLowerInvariant(), g.Key);
            Assert.True(data.SetGlobal(g.Key, " 42"));
            Assert.Equal(42, field.GetValue(data));
        }
        Assert.False(data.SetGlobal("walk_speed_basic", "fast"));
        Assert.False(data.SetGlobal("no_such_key", "1"));
        // A refused text leaves the field alone, so the 42 from the loop is still there.
        Assert.Equal(42, data.WALK_SPEED_BASIC);
    }
}
