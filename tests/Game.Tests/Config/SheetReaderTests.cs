/*
 * Checks the CSV readers behind the game's configuration, from raw text up to typed records.
 * CsvReader.ParseCsv splits text into rows of cells, and Deserialize builds on such cells to fill
 * Row and its nested Child objects by header name. The last test covers a second reader,
 * CSVReaderManager.SplitCsvGrid, whose column-by-row grid feeds DataManager.GetColumnNameIndex.
 * Logged problems are read back through Errors, which comes from the base fixture.
 */
using System.Globalization;
using Game.Bus.Config;
using Game.Core;
using Game.Plugins;

namespace Game.Tests.Config;

public class SheetReaderTests : ConfigFixture
{
    /// <summary>
    /// Target record for Deserialize. Its fields cover the different conversions: rounding, empty
    /// cells, enum names and numbers, separated lists and nested rows. Renaming a field breaks its
    /// match with the header text in the sheets below.
    /// </summary>
    public class Row
    {
        public string? name;
        public int count;
        public float rate;
        public bool flag;
        public long big;
        public EnumBase.MoneyTypes money;
        public int[]? list;
        public Child[]? children;
    }

    public class Child
    {
        public string? childId;
        public float weight;
    }

    /// <summary>
    /// An empty cell between two others is kept, but an unquoted one at the end of a line is
    /// dropped: "a,b," gives two cells, not three. Doubled quotes become one quote, and a written
    /// backslash-n becomes a real line break.
    /// </summary>
    [Theory]
    [InlineData("a,\"b,c\",d", new[] { "a", "b,c", "d" })]
    [InlineData("\"say \"\"hi\"\"\"", new[] { "say \"hi\"" })]
    [InlineData("\"one\\ntwo\"", new[] { "one\ntwo" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    public void ParseCsv_cells(string line, string[] cells)
    {
        var rows = CsvReader.ParseCsv(line + "\n", ',');
        Assert.Equal(cells, Assert.Single(rows));
    }

    [Fact]
    public void ParseCsv_drops_empty_lines_and_comment_rows()
    {
        var rows = CsvReader.ParseCsv("h\n\n//,x\n/\nv\n", ',');
        Assert.Equal(["h", "v"], rows.Select(r => r[0]));
    }

    [Fact]
    public void Records_with_nested_arrays_read_from_the_rows_below_their_parent()
    {
        // The third line leaves the seven parent columns empty, so its c2 becomes a second child
        // of "first" instead of a new record. The header child_id reaches the field childId
        // through the snake-to-camel conversion.
        const string sheet = "name,count,rate,flag,big,money,list,child_id,weight\n" +
                             "first,2.6,1.5,TRUE,9,Gem,1,2~3,c1,0.5\n" +
                             ",,,,,,,c2,1.5\n" +
                             "second,2.5,,,1,1,7,c3,2\n";
        // The quotes are put in here so that the comma in the list stays inside one cell; without
        // them every later column of that row would shift by one.
        var rows = CsvReader.Deserialize<Row>(sheet.Replace("1,2~3", "\"1,2~3\""), ',');
        Assert.Equal(2, rows.Length);
        // Whole-number fields round to the nearest value, with halves going to the even one: 2.6
        // gives 3 but 2.5 gives 2.
        Assert.Equal(3, rows[0].count);
        Assert.Equal(2, rows[1].count);
        Assert.Equal(1.5f, rows[0].rate);
        Assert.Equal(0f, rows[1].rate);
        Assert.True(rows[0].flag);
        Assert.False(rows[1].flag);
        Assert.Equal(EnumBase.MoneyTypes.Gem, rows[0].money);
        Assert.Equal(EnumBase.MoneyTypes.Gold, rows[1].money);
        // Both the comma and the tilde separate list items, so "1,2~3" yields three numbers.
        Assert.Equal([1, 2, 3], rows[0].list!);
        Assert.Equal(["c1", "c2"], rows[0].children!.Select(c => c.childId));
        Assert.Equal(["c3"], rows[1].children!.Select(c => c.childId));

        // The overload that takes a Type returns one record, not an array.
        var single = CsvReader.Deserialize("name,count\nonly,1\n", typeof(Row));
        Assert.Equal("only", Assert.IsType<Row>(single).name);
    }

    [Fact]
    public void Numbers_read_the_same_whatever_the_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // In this culture the dot groups digits, so a culture-bound parse could take "1.25"
            // for 125. The current culture is restored in the finally block because later code on
            // the thread would otherwise inherit it.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            var rows = CsvReader.Deserialize<Row>("name,rate,count\nx,1.25,3.6\n", ',');
            Assert.Equal(1.25f, rows[0].rate);
            Assert.Equal(4, rows[0].count);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("big")]
    [InlineData("money")]
    [InlineData("list")]
    public void An_empty_cell_for_a_field_without_a_default_ends_the_read(string column)
    {
        // The empty cell is written as a quoted pair because a bare empty cell at the end of a
        // line is dropped by the parser. Unlike rate and flag, which fall back to 0 and false,
        // these three columns throw.
        var e = Assert.Throws<InvalidDataException>(() => CsvReader.Deserialize<Row>($"name,{column}\nx,\"\"\n", ','));
        Assert.Equal("value is nil", e.Message);
    }

    [Fact]
    public void Header_errors_are_logged_and_keep_the_keys_read_so_far()
    {
        // Reading the header stops at Max_HP: name, to its left, is filled, while count, to its
        // right, keeps 0 although the row holds a 2. A bad header is logged, whereas an unknown
        // enum name in a cell throws.
        var rows = CsvReader.Deserialize<Row>("name,Max_HP,count\nx,1,2\n", ',');
        Assert.Equal("x", rows[0].name);
        Assert.Equal(0, rows[0].count);
        Assert.Contains("index fail: Key is not valid: Max_HP", Errors);
        Assert.Throws<InvalidDataException>(() => CsvReader.Deserialize<Row>("name,money\nx,Diamonds\n", ','));
    }

    [Theory]
    [InlineData("max_hp_value", "maxHpValue")]
    [InlineData("name", "name")]
    [InlineData("_a__b_", "aB")]
    public void Snake_keys_become_camel_case(string key, string expected) =>
        Assert.Equal(expected, Utilities.SnakeKeyToCamelKey(key));

    [Fact]
    public void Grid_keeps_quoted_commas_and_marks_short_lines_absent()
    {
        // The grid is indexed [column, row]. Three lines plus the empty remainder after the last
        // line break make four rows, and the second cell that "#b" lacks is null rather than an
        // empty string.
        var grid = CSVReaderManager.SplitCsvGrid("Key,English\n#a,\"x, \"\"y\"\"\"\n#b\n");
        Assert.Equal(2, grid.GetLength(0));
        Assert.Equal(4, grid.GetLength(1));
        Assert.Equal("x, \"y\"", grid[1, 1]);
        Assert.Null(grid[1, 2]);
        Assert.Equal(new Dictionary<string, int> { ["Key"] = 0, ["English"] = 1 }, DataManager.GetColumnNameIndex(grid));
        Assert.Throws<InvalidDataException>(() => DataManager.GetColumnNameIndex(CSVReaderManager.SplitCsvGrid("a,a")));
        // Blank headers and a lone carriage return get no index, so just a and b are counted.
        // Repeated real names throw, as the line above shows.
        Assert.Equal(2, DataManager.GetColumnNameIndex(CSVReaderManager.SplitCsvGrid("a,,b,\r")).Count);
    }
}
