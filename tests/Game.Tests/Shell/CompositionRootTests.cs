/*
 * Guards the wiring between the game's layers, where static delegates (seams) are filled in by
 * GameRoot. Reflection lists the delegates, and the tests check that none is left missing after
 * composition, that the public ones match the table in docs/architecture.md, and that a missing
 * one reports itself and still answers. The last test loads the battle scene to show that
 * composition registers its real controller. Hosts and seams are process-wide state, so a test
 * that composes creates its host first and then calls ResetForTests.
 */
using System.Reflection;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Tests.Shell;

public class CompositionRootTests
{
    // Features not built yet, each with the seams that wait for it. The list only shrinks: a feature that lands
    // installs its seams in the composition root and leaves this list.
    private static readonly string[] PendingFeatures = [];

    /// <summary>
    /// Yields the delegates of the marked holder types that can be assigned after start-up;
    /// readonly fields and properties without a setter are left out. Names starting with '&lt;' are
    /// backing fields, skipped so that an auto-property is reported once, under its own name.
    /// </summary>
    private static IEnumerable<(string Name, Delegate? Value)> Seams()
    {
        var holders = typeof(GameRoot).Assembly.GetTypes().Where(t => t.GetCustomAttribute<HookHolderAttribute>() is not null);
        foreach (var holder in holders)
        {
            // Runs the static initializers first, so that the defaults they assign are in place
            // before the members are read.
            RuntimeHelpersRun(holder);
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
            foreach (var f in holder.GetFields(flags))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.Name.StartsWith('<'))
                    yield return ($"{holder.Name}.{f.Name}", (Delegate?)f.GetValue(null));
            foreach (var p in holder.GetProperties(flags))
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.CanWrite)
                    yield return ($"{holder.Name}.{p.Name}", (Delegate?)p.GetValue(null));
        }
    }

    private static void RuntimeHelpersRun(Type t) => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);

    [Fact]
    public void After_the_composition_no_hook_holder_keeps_a_missing_seam_and_only_listed_features_are_pending()
    {
        var host = new HeadlessHost();
        GameRoot.ResetForTests();

        var seams = Seams().ToList();
        Assert.Contains(seams, s => s.Name == "StageHooks.BonusExp"); // the walk reaches the holders
        Assert.Empty(seams.Where(s => Seam.MissingName(s.Value) is not null).Select(s => s.Name));
        // PendingFeature gives null for a seam that waits for nothing, and OfType drops those.
        var pending = seams.Select(s => Seam.PendingFeature(s.Value)).OfType<string>().Distinct().Order().ToArray();
        Assert.Equal(PendingFeatures, pending);
    }

    /// <summary>Every public static delegate field and property of the game, as "Type.Member".</summary>
    private static SortedSet<string> PublicStaticDelegates()
    {
        // Wider than Seams in one way and narrower in another: it takes any public type, marked or
        // not, and readonly members too, but only public ones. Nested types appear under their
        // short name.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameRoot).Assembly.GetTypes().Where(t => t.IsPublic || t.IsNestedPublic))
        {
            foreach (var f in type.GetFields(flags))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) found.Add(type.Name + "." + f.Name);
            foreach (var p in type.GetProperties(flags))
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) found.Add(type.Name + "." + p.Name);
        }
        return found;
    }

    [Fact]
    public void Every_public_static_delegate_of_the_game_is_a_row_of_the_seams_table()
    {
        // Climbs from the test binaries to the folder that holds the solution file; dir becomes
        // null once the root is passed.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string doc = File.ReadAllText(Path.Combine(dir, "docs", "architecture.md"));
        int start = doc.IndexOf("\n## Seams\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no Seams section");
        // The search starts one character later because the Seams heading itself matches at start.
        // When no heading follows, end is −1 and the section runs to the end of the document.
        int end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var rows = System.Text.RegularExpressions.Regex.Matches(doc[start..(end < 0 ? doc.Length : end)], @"^\| `([\w.]+)` \|", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();

        // Must be checked on the list, since the set built below would swallow a name listed
        // twice.
        Assert.Equal(rows.Count, rows.Distinct().Count());
        Assert.Equal(PublicStaticDelegates(), new SortedSet<string>(rows, StringComparer.Ordinal));
        Assert.InRange(rows.Count, 1, 60);
    }

    [Fact]
    public void A_missing_seam_logs_one_error_naming_it_and_answers_the_default()
    {
        var log = new List<LogEntry>();
        using var sink = Log.AddSink(e => { lock (log) log.Add(e); });
        // A seam reports only once, so earlier reports are forgotten first; otherwise a name
        // already reported would log nothing here.
        Seam.ResetReports();
        var missing = Seam.Missing<Func<int, float>>("Test.Scale");
        var awaited = Seam.Missing<Func<Task<bool>>>("Test.Upload");

        Assert.Equal(0f, missing(3));
        Assert.Equal(0f, missing(4));
        // For a seam that returns a task the default is a finished task and not null, so callers
        // can await it.
        Assert.True(awaited().IsCompletedSuccessfully);
        Assert.Equal("Test.Scale", Seam.MissingName(missing));
        Assert.Null(Seam.PendingFeature(missing));

        var errors = log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count); // once per seam, however often it is called
        Assert.Contains("Test.Scale", errors[0]);
        Assert.Contains("Test.Upload", errors[1]);
    }

    [Fact]
    public void Composing_registers_the_real_battle_under_the_battle_scene_name()
    {
        var host = new HeadlessHost();
        GameRoot.ResetForTests();
        // Loads the scene directly by its enum name, without going through the shell's own scene
        // change.
        BattleServices.ChangeScene = static scene => SceneManager.LoadSceneAsync(scene.ToString());
        SceneManager.LoadScene(BattleScene.Name);
        host.Step(2);
        Assert.IsType<BattleNormalController>(BattleBaseController.Current);
        GameRoot.ResetForTests();
    }
}
