/*
 * Covers the everyday behaviour of the Preferences store, its default location, and the checks
 * that keep Resources paths inside the content root. The storage tests write through one instance
 * and read through another on the same path, so they see only what reached the disk. Some tests
 * change process-wide state, namely console logging, an environment variable or a resource
 * override, and put it back in a finally block so that later tests are not affected.
 */
using Engine;

namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder, so the first Save in a test has to create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        // A test that never created the folder ends here with DirectoryNotFoundException, which is
        // an IOException and is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reload_and_the_previous_generation_is_kept()
    {
        var p = new Preferences(FilePath);
        p.SetString("MoneyData", "{\"gold\":1}");
        p.SetInt("n", 3);
        p.Save();
        p.SetInt("n", 4);
        p.Save();
        var again = new Preferences(FilePath);
        Assert.Equal("{\"gold\":1}", again.GetString("MoneyData"));
        Assert.Equal(4, again.GetInt("n"));
        // The .bak is a complete store that can be opened by itself. It holds n as 3, the value
        // from before the second save.
        Assert.Equal(3, new Preferences(FilePath + ".bak").GetInt("n"));
    }

    /// <summary>
    /// The half-written temp file must not be loaded in place of the store, nor may it stop the
    /// next save from working.
    /// </summary>
    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_last_good_file()
    {
        var p = new Preferences(FilePath);
        p.SetString("k", "good");
        p.Save();
        // Simulate the crash: a half-written temp file next to the intact store.
        File.WriteAllText(FilePath + ".tmp", "{\"k\":\"new");
        var again = new Preferences(FilePath);
        Assert.Equal("good", again.GetString("k"));
        again.SetString("k", "newer");
        again.Save();
        Assert.Equal("newer", new Preferences(FilePath).GetString("k"));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_reported_and_the_previous_copy_is_used()
    {
        var p = new Preferences(FilePath);
        p.SetString("k", "v1");
        p.Save();
        p.SetString("k", "v2");
        p.Save();
        // Overwrites the "v2" file while the .bak still holds "v1", which is why "v1" is the value
        // expected back.
        File.WriteAllText(FilePath, "{ this is not json");
        var warnings = new List<string>();
        // The sink has to be in place before the store is opened, because loading is what raises
        // the warning.
        using (Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }))
        {
            Log.ConsoleEnabled = false;
            try
            {
                var again = new Preferences(FilePath);
                Assert.Equal("v1", again.GetString("k"));
                Assert.NotNull(again.CorruptFileMovedTo);
                Assert.Equal("{ this is not json", File.ReadAllText(again.CorruptFileMovedTo!));
            }
            finally { Log.ConsoleEnabled = true; }
        }
        Assert.Contains(warnings, w => w.Contains("moved"));
    }

    [Fact]
    public void Default_path_follows_xdg_data_home()
    {
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "Holdout", "preferences.json"), Preferences.DefaultPath("Holdout"));
            // A relative value is ignored, and the path falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "Holdout", "preferences.json"), Preferences.DefaultPath("Holdout"));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    /// <summary>
    /// A link is judged by where it leads, not by how its path is spelled. Both links lie under the
    /// root, but Escape leads to a folder beside it and is refused, while Alias leads to Inner and
    /// is accepted.
    /// </summary>
    [Fact]
    public void A_link_inside_the_content_root_cannot_lead_outside_it()
    {
        string root = Path.Combine(_dir, "content");
        string outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(Path.Combine(root, "Inner"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "no");
        File.WriteAllText(Path.Combine(root, "Inner", "ok.txt"), "yes");
        Directory.CreateSymbolicLink(Path.Combine(root, "Escape"), outside);
        Directory.CreateSymbolicLink(Path.Combine(root, "Alias"), Path.Combine(root, "Inner"));

        Assert.False(Resources.IsInside(root, Path.Combine(root, "Escape", "secret.txt")));
        Assert.True(Resources.IsInside(root, Path.Combine(root, "Alias", "ok.txt")));
        Assert.True(Resources.IsInside(root, Path.Combine(root, "Inner", "ok.txt")));
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_root()
    {
        // A path that climbs out gives null, the test expecting no exception.
        Assert.Null(Resources.LoadText("../../../../etc/passwd"));
        // The override answers LoadText without a file on disk and is listed in its folder as
        // well; setting it to null removes it again.
        Resources.Override("Tests/fixture", "hello");
        try
        {
            Assert.Equal("hello", Resources.LoadText("Tests/fixture"));
            Assert.Contains("fixture", Resources.ListFolder("Tests"));
        }
        finally { Resources.Override("Tests/fixture", null); }
    }
}
