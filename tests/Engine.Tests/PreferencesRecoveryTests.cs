/*
 * Damages real preference files in a temp folder, opens them with a new Preferences, and checks
 * which values come back, what LoadProblems reports and where the bad files went. Many tests begin
 * with WriteTwoGenerations, which leaves an older copy in the .bak file to fall back on. A second
 * instance on the same path serves as the judge of a save, since it knows only what reached the
 * disk. The constructor and Dispose switch console logging off and on around each test, because
 * that setting is static.
 */
using System.Text;
using Engine;
using FsCheck;
using FsCheck.Xunit;

namespace Engine.Tests;

/// <summary>Damaged, oversized and unwritable preference files: what is recovered, what is kept aside, what is never overwritten.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-recovery-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "preferences.json");

    public PreferencesRecoveryTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        // Comes before the delete, so a delete that throws cannot leave the console switched off
        // for later tests.
        Log.ConsoleEnabled = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Two generations: the previous copy holds gen 1, the file gen 2 (plus a value only gen 2 has).
    private void WriteTwoGenerations()
    {
        // The first Save writes gen 1; the second turns that file into the .bak and writes gen 2.
        // A value recovered from the previous copy therefore reads "hero-one" or 1, while OnlyNew
        // has no older value to return to.
        var p = new Preferences(FilePath);
        p.SetString("MoneyData", "{\"gold\":100}");
        p.SetString("Hero", "hero-one");
        p.SetInt("n", 1);
        p.Save();
        p.SetString("MoneyData", "{\"gold\":200}");
        p.SetString("Hero", "hero-two");
        p.SetInt("n", 2);
        p.SetString("OnlyNew", "fresh");
        Assert.True(p.Save());
    }

    /// <summary>
    /// Splices the changed bytes in place of the first match; the result may be longer or shorter.
    /// A text that is not found fails the test here, since the case would otherwise run on an
    /// undamaged file. The change may edit its array in place, because the search is already done.
    /// </summary>
    private static byte[] Replace(byte[] file, string what, Func<byte[], byte[]> change)
    {
        byte[] needle = Encoding.UTF8.GetBytes(what);
        int at = file.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, what);
        return [.. file[..at], .. change(needle), .. file[(at + needle.Length)..]];
    }

    /// <summary>
    /// These labels are the keys of the switch in the test below. The folder case has no arm of its
    /// own and lands on the default, null, so a new label without an arm would silently test the
    /// folder case again.
    /// </summary>
    public static TheoryData<string> DamagedWholeFiles => new() { "truncated to 1 byte", "truncated to half", "truncated by 3 bytes", "a flipped quote", "a folder in its place", "over the size limit" };

    [Theory]
    [MemberData(nameof(DamagedWholeFiles))]
    public void A_file_that_cannot_be_read_is_kept_aside_and_its_previous_copy_is_loaded(string damage)
    {
        WriteTwoGenerations();
        byte[] good = File.ReadAllBytes(FilePath);
        // Flipping that bit turns the opening quote (0x22) into a space (0x20), which breaks the
        // JSON. The oversized file is valid JSON of MaxFileBytes plus 10 bytes, so its size is the
        // only reason to refuse it.
        byte[]? bad = damage switch
        {
            "truncated to 1 byte" => good[..1],
            "truncated to half" => good[..(good.Length / 2)],
            "truncated by 3 bytes" => good[..^3],
            "a flipped quote" => Replace(good, "\"Hero\"", b => { b[0] ^= 0x02; return b; }),
            "over the size limit" => Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', (int)Preferences.MaxFileBytes) + "\"}"),
            _ => null,
        };
        // The file has to go first, as a folder cannot be created under a name already taken. The
        // file inside shows later that the folder was moved with its contents.
        if (bad is null) { File.Delete(FilePath); Directory.CreateDirectory(FilePath); File.WriteAllText(Path.Combine(FilePath, "inside"), "kept"); }
        else File.WriteAllBytes(FilePath, bad);

        var p = new Preferences(FilePath);

        Assert.Equal("hero-one", p.GetString("Hero"));
        Assert.Equal(1, p.GetInt("n"));
        // One problem stands for the whole file, not one for each value taken from the older copy.
        var problem = Assert.Single(p.LoadProblems);
        Assert.Equal(PreferencesProblemKind.FileFromPreviousCopy, problem.Kind);
        Assert.NotNull(p.CorruptFileMovedTo);
        Assert.Contains(".corrupt-", p.CorruptFileMovedTo);
        // The unreadable file survives the next save untouched.
        p.SetInt("n", 3);
        Assert.True(p.Save());
        if (bad is null) Assert.Equal("kept", File.ReadAllText(Path.Combine(p.CorruptFileMovedTo!, "inside")));
        else Assert.Equal(bad, File.ReadAllBytes(p.CorruptFileMovedTo!));
        // Shows that the save after a recovery went to the usual path and can be read again.
        Assert.Equal(3, new Preferences(FilePath).GetInt("n"));
    }

    public static TheoryData<string, string, string> DamagedValues => new()
    {
        // damage, key hit, what it reads as afterwards
        { "a flipped bit", "Hero", "hero-one" },
        { "invalid UTF-8", "Hero", "hero-one" },
        { "an overflowing number", "n", "1" },
        { "a flipped bit with no previous copy", "OnlyNew", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_is_taken_from_the_previous_copy_or_kept_aside(string damage, string key, string expected)
    {
        WriteTwoGenerations();
        byte[] good = File.ReadAllBytes(FilePath);
        // The flipped bits leave valid JSON: "hero-two" becomes "hero-uwo" and "fresh" becomes
        // "fvesh", so parsing alone cannot notice them. The byte 0xFF never occurs in UTF-8, and
        // the long number does not fit an int. The "n" case relies on the writer putting a space
        // after the colon; if that changes, Replace fails the test.
        byte[] bad = damage switch
        {
            "a flipped bit" => Replace(good, "hero-two", b => { b[5] ^= 0x01; return b; }),
            "invalid UTF-8" => Replace(good, "hero-two", b => { b[0] = 0xFF; return b; }),
            "an overflowing number" => Replace(good, "\"n\": 2", _ => Encoding.UTF8.GetBytes("\"n\": 99999999999999999999999")),
            _ => Replace(good, "fresh", b => { b[1] ^= 0x04; return b; }),
        };
        File.WriteAllBytes(FilePath, bad);

        var p = new Preferences(FilePath);

        string actual = key == "n" ? p.GetInt("n").ToString(System.Globalization.CultureInfo.InvariantCulture) : p.GetString(key);
        Assert.Equal(expected, actual);
        Assert.Equal("{\"gold\":200}", p.GetString("MoneyData")); // the intact newer values stay
        var problem = Assert.Single(p.LoadProblems);
        Assert.Equal(key, problem.Subject);
        if (expected.Length > 0) Assert.Equal(PreferencesProblemKind.Recovered, problem.Kind);
        else
        {
            Assert.Equal(PreferencesProblemKind.Reset, problem.Kind);
            Assert.Contains("fvesh", p.GetString(problem.AsideKey!)); // the damaged text itself is kept
        }
        // One bad value must not send the whole file aside, or the intact newer values would be
        // lost with it.
        Assert.Null(p.CorruptFileMovedTo);
        Assert.True(p.Save());
        var again = new Preferences(FilePath);
        Assert.Empty(again.LoadProblems); // the mended store reads clean
        // The mended value must have been written back, not just held in memory by the first
        // instance.
        Assert.Equal(actual, key == "n" ? again.GetInt("n").ToString(System.Globalization.CultureInfo.InvariantCulture) : again.GetString(key));
    }

    [Fact]
    public void Both_copies_unreadable_are_both_kept_aside_and_never_overwritten()
    {
        WriteTwoGenerations();
        File.WriteAllText(FilePath, "{ broken");
        File.WriteAllText(FilePath + ".bak", "also broken }");
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });
        var level = Log.MinimumLevel;
        // The warning must reach the sink even while the minimum level is above it, as the check
        // on warnings below requires. The level is static, hence the finally.
        Log.MinimumLevel = LogLevel.Exception;
        Preferences p;
        try { p = new Preferences(FilePath); }
        finally { Log.MinimumLevel = level; }

        Assert.Empty(p.Keys);
        Assert.Equal(PreferencesProblemKind.BothCopiesUnreadable, Assert.Single(p.LoadProblems).Kind);
        // The message must not claim that the previous copy is used when that copy could not be
        // read either.
        Assert.Contains(warnings, w => w.Contains("unreadable too") && !w.Contains("previous copy is used"));
        p.SetString("k", "v");
        Assert.True(p.Save());
        // The second save matters: it turns the first save's file into the .bak, which would
        // overwrite the broken backup if that were still in its place.
        p.SetString("k", "w");
        Assert.True(p.Save());
        Assert.Equal("{ broken", File.ReadAllText(p.CorruptFileMovedTo!));
        Assert.Equal("also broken }", File.ReadAllText(p.CorruptBackupMovedTo!));
    }

    /// <summary>
    /// A missing checksum must not count as damage: this plain JSON has none and loads with no
    /// problem reported.
    /// </summary>
    [Fact]
    public void Files_from_before_checksums_load_as_they_are()
    {
        File.WriteAllText(FilePath, "{\"MoneyData\":\"{}\",\"n\":4}");
        var p = new Preferences(FilePath);
        Assert.Equal(4, p.GetInt("n"));
        Assert.Empty(p.LoadProblems);
    }

    /// <summary>
    /// Two refused saves are followed by one that works once the obstacle is gone. The event must
    /// fire once for the failure and once, with null, for the success, so states ends as the error
    /// followed by null.
    /// </summary>
    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a read-only folder")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_write_the_disk_refuses_keeps_the_changes_reports_once_and_succeeds_at_the_next_save_point(string refusal)
    {
        string blocker = Path.Combine(_dir, "blocked");
        if (refusal == "a read-only folder")
        {
            Directory.CreateDirectory(blocker);
            // Read and execute let the folder be opened and searched, but no file can be created
            // in it.
            File.SetUnixFileMode(blocker, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // The super-user writes through any mode: there the case cannot happen, so there is nothing to check.
            try { File.WriteAllText(Path.Combine(blocker, "probe"), ""); File.Delete(Path.Combine(blocker, "probe")); return; }
            catch (UnauthorizedAccessException) { }
        }
        else File.WriteAllText(blocker, "not a folder"); // nothing can be created under it, whoever runs the test
        var p = new Preferences(Path.Combine(blocker, "preferences.json"));
        var states = new List<string?>();
        p.SaveStateChanged += states.Add;

        p.SetInt("gold", 10);
        Assert.False(p.Save());
        p.SetInt("gold", 20);
        Assert.False(p.Save());

        // The second refusal raises no event, because the store was already in the failed state.
        Assert.Single(states);
        Assert.NotNull(p.LastSaveError);
        // The store stays dirty and keeps the latest value, 20, so the next Save still has
        // something to write.
        Assert.True(p.IsDirty);
        Assert.Equal(20, p.GetInt("gold"));

        // Deleting the blocking file leaves no folder at that path, so in that case the next Save
        // has to create it as well.
        if (refusal == "a read-only folder") File.SetUnixFileMode(blocker, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else File.Delete(blocker);
        Assert.True(p.Save());
        Assert.Null(p.LastSaveError);
        Assert.Equal([states[0], null], states);
        Assert.Equal(20, new Preferences(Path.Combine(blocker, "preferences.json")).GetInt("gold"));
    }

    /// <summary>
    /// A Save inside the batch writes nothing, which the missing file shows after the first one.
    /// Leaving the using block does the write, and both values arrive together.
    /// </summary>
    [Fact]
    public void A_batch_reaches_the_disk_in_one_write_or_not_at_all()
    {
        var p = new Preferences(FilePath);
        using (p.Batch())
        {
            p.SetString("MoneyData", "m");
            p.Save();
            Assert.False(File.Exists(FilePath));
            p.SetString("Inventory", "i");
            p.Save();
        }
        var again = new Preferences(FilePath);
        Assert.Equal(("m", "i"), (again.GetString("MoneyData"), again.GetString("Inventory")));
    }

    [Fact]
    public void Stray_temp_files_are_removed_at_the_next_start()
    {
        WriteTwoGenerations();
        File.WriteAllText(FilePath + ".tmp", "{\"half");
        File.WriteAllText(FilePath + ".bak.tmp", "{\"half");
        // Opening the store is enough to clear the leftovers; no save is needed, and the value
        // still comes from the real file.
        var p = new Preferences(FilePath);
        Assert.Equal(2, p.GetInt("n"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.False(File.Exists(FilePath + ".bak.tmp"));
    }

    /// <summary>Random damage to a real file: the reader never throws, and whatever it sets aside keeps its exact bytes.</summary>
    [Property(MaxTest = 100, Replay = "(1234567, 7654321)")]
    public void Any_damage_to_the_file_is_read_without_a_crash_and_nothing_is_overwritten(int[] flips, NonNegativeInt cut, byte[] junk)
    {
        // The fixed Replay seed gives the same inputs on each run, so a failure can be repeated.
        WriteTwoGenerations();
        byte[] bytes = File.ReadAllBytes(FilePath);
        // Each number picks one bit: the remainder chooses the byte, the quotient modulo 8 the
        // bit. With 200 bytes, 1203 gives byte 3 and bit 6. The cast to uint keeps negative
        // numbers in range, and the same number twice undoes itself.
        foreach (int f in flips ?? [])
        {
            int at = (int)((uint)f % (uint)bytes.Length);
            bytes[at] ^= (byte)(1 << (int)((uint)f / (uint)bytes.Length % 8));
        }
        // Cuts only when the number divides by 3. With 200 bytes, 9 leaves 9 bytes and 0 leaves an
        // empty file.
        if (cut.Get % 3 == 0) bytes = bytes[..(cut.Get % bytes.Length)];
        if (junk is { Length: > 0 } && junk.Length % 2 == 0) bytes = [.. bytes, .. junk];
        File.WriteAllBytes(FilePath, bytes);

        var p = new Preferences(FilePath);
        // Reads each key as all three types, whatever it holds, since a mismatch must not throw
        // either. ToList is needed to make the lazy Select run.
        _ = p.Keys.Select(k => (p.GetString(k), p.GetInt(k), p.GetFloat(k))).ToList();
        p.SetString("after", "x");
        Assert.True(p.Save());

        if (p.CorruptFileMovedTo is { } moved) Assert.Equal(bytes, File.ReadAllBytes(moved)); // unreadable: kept aside byte for byte
        else Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bak")); // readable: it became the previous copy
        foreach (var damaged in p.LoadProblems.Where(x => x.AsideKey is not null)) Assert.True(p.HasKey(damaged.AsideKey!)); // damaged texts are kept
        // The property runs many times within one test instance, so the folder is emptied here to
        // keep files set aside in one round out of the next.
        Directory.Delete(_dir, true);
        Directory.CreateDirectory(_dir);
    }
}
