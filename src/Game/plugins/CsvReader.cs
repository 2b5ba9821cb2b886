/*
 * Turns sheet text into objects by reflection. ParseCsv cuts the text into rows of cells,
 * CreateArray maps header names to columns and finds the rows where records start, Create fills
 * one record and calls itself for nested types, and SetValue converts a single cell. CreateIdValue
 * is a second route, for sheets where each row names one field and gives its value. Structural
 * errors and bad array parts or enum names throw InvalidDataException, while header errors and
 * unreadable plain values are only logged.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Game.Plugins;

/// <summary>
/// Fills typed records from comma-separated text whose header row names the fields in snake_case. A record starts
/// at a row whose first column is filled; arrays of nested records take the rows below it, down to the next parent.
/// Numbers are read in the invariant culture, so a sheet reads the same on every machine.
/// </summary>
public static class CsvReader
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The result is a bare record or an array, depending on how many records the sheet holds, so
    /// the caller must test which.
    /// </summary>
    public static object Deserialize(string text, Type type) => CreateArray(type, ParseCsv(text, ','));

    /// <summary>
    /// Wraps the bare record of a one-record sheet, so callers get an array for either count.
    /// </summary>
    public static T[] Deserialize<T>(List<string[]> rows) => CreateArray(typeof(T), rows) switch
    {
        T[] many => many,
        T one => [one],
        _ => [],
    };

    public static T[] Deserialize<T>(string text, char separator) => Deserialize<T>(ParseCsv(text, separator));

    public static T DeserializeIdValue<T>(List<string[]> rows, int idColumn, int valueColumn) =>
        (T)CreateIdValue(typeof(T), rows, idColumn, valueColumn);

    public static T DeserializeIdValue<T>(string text, int idColumn, int valueColumn) =>
        DeserializeIdValue<T>(ParseCsv(text, ','), idColumn, valueColumn);

    /// <summary>
    /// Blank lines give no row, and an empty unquoted cell at the end of a line is dropped: "a,,b"
    /// has three cells, "a,b," has two. Rows can therefore differ in length, and readers must check
    /// a column against the row.
    /// </summary>
    public static List<string[]> ParseCsv(string text, char separator)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var cell = new StringBuilder();
        bool inQuotes = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (inQuotes)
            {
                char next = i + 1 < text.Length ? text[i + 1] : '\0';
                // Pairs are tested before the closing quote, or a doubled quote would end the cell
                // early. The extra i++ consumes the second character of the pair.
                if ((ch == '\\' && next == '"') || (ch == '"' && next == '"')) { cell.Append('"'); i++; }
                else if (ch == '\\' && next == 'n') { cell.Append('\n'); i++; }
                else if (ch != '"') cell.Append(ch);
                else
                {
                    // The closing quote stores the cell at once, even an empty one, and skips a
                    // separator right after it. Without the skip, "a",b would gain an empty cell
                    // between a and b.
                    row.Add(cell.ToString());
                    cell.Clear();
                    inQuotes = false;
                    if (next == separator) i++;
                }
                continue;
            }
            if (ch is '\r' or '\n')
            {
                // With \r\n the second character finds nothing pending, so it adds no row.
                if (cell.Length > 0) { row.Add(cell.ToString()); cell.Clear(); }
                if (row.Count > 0) { rows.Add(row.ToArray()); row.Clear(); }
            }
            else if (ch == separator) { row.Add(cell.ToString()); cell.Clear(); }
            else if (ch == '"') inQuotes = true;
            else cell.Append(ch);
        }
        // Stores what is left when the text has no final line break. After an unclosed quote, the
        // whole rest of the text lands in this one cell.
        if (cell.Length > 0) row.Add(cell.ToString());
        if (row.Count > 0) rows.Add(row.ToArray());
        // One cell that is exactly / or //, in any column, drops its row. This runs before the
        // header is read, so such rows may stand above it.
        rows.RemoveAll(r => Array.Exists(r, c => c is "/" or "//"));
        return rows;
    }

    /// <summary>The record of a one-row sheet, or the array of records of a longer one.</summary>
    public static object CreateArray(Type type, List<string[]> rows)
    {
        if (rows.Count == 0) throw new InvalidDataException("Sheet has no header row");
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            string[] header = rows[0];
            // Only the first data row is measured against the header. With 3 keys and 4 cells, the
            // three keys are mapped first, then the fourth step throws and is logged.
            int length = rows.Count > 1 ? Math.Max(header.Length, rows[1].Length) : header.Length;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < length; i++)
            {
                if (i >= header.Length) throw new IndexOutOfRangeException($"Header has {header.Length} keys, data row has {length} cells");
                string key = header[i];
                if (!IsValidKeyFormat(key)) throw new InvalidDataException("Key is not valid: " + key);
                // An empty key passes the format test and is refused here. The first refused key
                // ends the loop, so the columns from it onward stay unmapped and their fields keep
                // their defaults.
                if (key.Length == 0 || !seen.Add(key)) throw new InvalidDataException("Key is duplicate: " + key);
                map[Utilities.SnakeKeyToCamelKey(key)] = i;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("index fail: " + e.Message);
        }

        // Column 0 as both object and parent turns off the stop at the next parent, so each row
        // with a filled first column starts a record.
        var (_, list) = CountNumberElement(1, 0, 0, rows);
        if (list.Count == 0) throw new InvalidDataException("Sheet has no data rows");
        var records = list.Select(r => Create(r, 0, rows, map, type)).ToList();
        if (records.Count < 2) return records[0];
        var array = Array.CreateInstance(type, records.Count);
        for (int i = 0; i < records.Count; i++) array.SetValue(records[i], i);
        return array;
    }

    /// <summary>
    /// parentColumn is the column whose filled cell marks the next record at this level. The map is
    /// flat: a parent and a nested type with a field of the same name read the same column.
    /// </summary>
    public static object Create(int row, int parentColumn, List<string[]> rows, Dictionary<string, int> map, Type type)
    {
        // Kept as object so that a struct stays in one box; reflection writes into that box, and a
        // typed local would lose them.
        object record = Activator.CreateInstance(type) ?? throw new InvalidDataException("Type is null: " + type.FullName);
        string[] cells = rows[row];
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsPrimitive(field))
            {
                // A missing column or a short row leaves the field at its default, so a string
                // stays null there, while an empty cell makes it "".
                if (map.TryGetValue(field.Name, out int c) && c < cells.Length) SetValue(record, field, cells[c]);
            }
            else if (typeof(EngineObject).IsAssignableFrom(field.FieldType))
            {
                if (map.TryGetValue(field.Name, out int c) && c < cells.Length)
                    field.SetValue(record, Resources.Load<GameObject>(cells[c]));
            }
            else if (field.FieldType.IsArray)
            {
                Type element = GetElementTypeFromFieldInfo(field);
                // The element's leftmost column decides which rows hold elements. If the parent
                // and element columns read s1|1, blank|2, s2|1, then s1 gets two elements and s2
                // one. With no element field in the header, the index matches no cell and the
                // array has length 0.
                int objectColumn = GetObjectIndex(element, map);
                var (_, elementRows) = CountNumberElement(row, objectColumn, parentColumn, rows);
                var array = Array.CreateInstance(element, elementRows.Count);
                for (int i = 0; i < elementRows.Count; i++)
                    array.SetValue(Create(elementRows[i], objectColumn, rows, map, element), i);
                field.SetValue(record, array);
            }
            else
            {
                // A single nested object is read from its parent's row and is created even when
                // its cells are empty.
                string fullName = field.FieldType.FullName ?? throw new InvalidDataException("Full name is nil");
                Type nested = GetType(fullName);
                field.SetValue(record, Create(row, GetObjectIndex(nested, map), rows, map, nested));
            }
        }
        return record;
    }

    /// <summary>The rows from <paramref name="firstRow"/> that fill the object column, up to the next parent.</summary>
    public static (int Count, List<int> Rows) CountNumberElement(int firstRow, int objectColumn, int parentColumn, List<string[]> rows)
    {
        var list = new List<int>();
        for (int r = firstRow, i = 0; r < rows.Count; r++, i++)
        {
            // The first row is exempt because a parent shares its line with its first element;
            // after that, a filled parent cell ends the search.
            if (objectColumn != parentColumn && i > 0 && !IsEmptyCell(rows[r], parentColumn)) break;
            if (IsEmptyCell(rows[r], objectColumn)) continue;
            list.Add(r);
        }
        return (list.Count, list);
    }

    /// <summary>
    /// Past the end of a row counts as empty, which covers short rows and the int.MaxValue from
    /// GetObjectIndex.
    /// </summary>
    private static bool IsEmptyCell(string[] row, int column) => column >= row.Length || string.IsNullOrEmpty(row[column]);

    /// <summary>
    /// Ids must equal field names exactly, with no snake_case conversion. An id without a field is
    /// ignored; a field without an id is logged. Static fields are filled too, and those values
    /// outlive the returned record.
    /// </summary>
    public static object CreateIdValue(Type type, List<string[]> rows, int idColumn, int valueColumn)
    {
        object record = Activator.CreateInstance(type) ?? throw new InvalidDataException("Type is null: " + type.FullName);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            if (IsEmptyCell(rows[r], idColumn)) continue;
            // Trailing spaces go before the duplicate test, so "Speed" and "Speed " collide and
            // throw.
            string id = rows[r][idColumn].TrimEnd();
            if (!ids.TryAdd(id, r)) throw new InvalidDataException($"Id '{id}' appears twice");
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (ids.TryGetValue(field.Name, out int r))
            {
                if (valueColumn < rows[r].Length) SetValue(field.IsStatic ? null : record, field, rows[r][valueColumn]);
            }
            else Log.Warning("Miss " + field.Name);
        }
        return record;
    }

    /// <summary>Converts a cell to the field's type and stores it (invariant number format).</summary>
    public static void SetValue(object? record, FieldInfo field, string? text)
    {
        Type t = field.FieldType;
        // Only string, int, float, double and bool have a value for an empty cell; an enum, a long
        // or an array throws.
        if (string.IsNullOrEmpty(text))
        {
            if (t == typeof(string)) text = "";
            else if (t == typeof(int) || t == typeof(float) || t == typeof(double)) text = "0";
            else if (t == typeof(bool)) text = "FALSE";
            else throw new InvalidDataException("value is nil");
        }

        if (t.IsArray)
        {
            Type element = GetElementTypeFromFieldInfo(field);
            // Both separators split and may be mixed: 1~2,3 gives three parts.
            string[] parts = text.Split(',', '~');
            var array = Array.CreateInstance(element, parts.Length);
            for (int i = 0; i < parts.Length; i++)
                array.SetValue(element == typeof(string) ? parts[i] : ConvertStrict(parts[i], element), i);
            field.SetValue(record, array);
            return;
        }
        if (t.IsEnum) { field.SetValue(record, ParseEnum(text, t)); return; }
        // Whole-number fields accept a decimal point and round halves to even: 2.5 becomes 2 and
        // 3.5 becomes 4. Array parts skip this step, so 2.5 in an int array throws.
        if (text.Contains('.') && (t == typeof(int) || t == typeof(long) || t == typeof(short)))
        {
            if (!float.TryParse(text, NumberStyles.Float, Inv, out float f))
                throw new InvalidDataException($"'{text}' is not a number for field {field.Name}");
            double rounded = Math.Round((double)f, MidpointRounding.ToEven);
            field.SetValue(record, Convert.ChangeType(rounded, t, Inv));
            return;
        }
        if (t == typeof(string)) { field.SetValue(record, text); return; }
        // An unreadable value, such as "abc" for an int, leaves the field unchanged and reading
        // goes on.
        try
        {
            field.SetValue(record, Convert.ChangeType(text, t, Inv));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("V: " + record + "------value: " + text + " -------- field: " + field);
        }
    }

    private static object ConvertStrict(string part, Type element)
    {
        if (element.IsEnum) return ParseEnum(part, element);
        try { return Convert.ChangeType(part, element, Inv); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new InvalidDataException($"Array part '{part}' is not a {element.Name}", e);
        }
    }

    private static object ParseEnum(string text, Type enumType)
    {
        // Letter case must match. Enum.TryParse also accepts numeric text and converts it by
        // value.
        if (Enum.TryParse(enumType, text, false, out object? value) && value is not null) return value;
        throw new InvalidDataException($"'{text}' names no member of {enumType.Name}");
    }

    /// <summary>
    /// An array counts by its element: int[] is read from one cell, an array of records from
    /// several rows.
    /// </summary>
    public static bool IsPrimitive(FieldInfo field) =>
        IsPrimitive(field.FieldType.IsArray ? GetElementTypeFromFieldInfo(field) : field.FieldType);

    public static bool IsPrimitive(Type type) => type == typeof(string) || type.IsEnum || type.IsPrimitive;

    public static bool IsValidKeyFormat(string key) => key == key.ToLowerInvariant();

    public static Type GetElementTypeFromFieldInfo(FieldInfo field)
    {
        string fullName = field.FieldType.FullName ?? throw new InvalidDataException("Full name is nil");
        // Cuts the trailing "[]", so Game.Dto.PetSkillModel[] resolves to PetSkillModel; a field
        // that is not an array gives its own type.
        return GetType(field.FieldType.IsArray ? fullName[..^2] : fullName);
    }

    /// <summary>The smallest column of the type's fields named in the map; int.MaxValue when none is.</summary>
    public static int GetObjectIndex(Type type, Dictionary<string, int> map)
    {
        // The column chosen here must be filled for each array element, because CountNumberElement
        // passes over rows where it is blank.
        int min = int.MaxValue;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
            if (map.TryGetValue(f.Name, out int c) && c < min) min = c;
        return min;
    }

    public static Type GetType(string fullName)
    {
        // A name without an assembly is sought only in this assembly and the core library, so the
        // loaded assemblies are searched next and the first match wins.
        var t = Type.GetType(fullName);
        if (t is not null) return t;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            t = asm.GetType(fullName);
            if (t is not null) return t;
        }
        throw new InvalidDataException("Type is null: " + fullName);
    }

    public static FieldInfo? GetValidField(string name, IEnumerable<FieldInfo> fields) =>
        fields.FirstOrDefault(f => f.Name == name);
}
