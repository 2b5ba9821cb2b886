using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.Bus.Shell;

namespace Game.Tests.Shell;

/// <summary>
/// Everything a process holds of the game, as text: every static field of the engine and the game (the managers,
/// caches, timers, callbacks and hooks, read through their objects), every saved key, the scenes' objects, the waits
/// and tweens still running. Two captures of the same moment of play are equal when no state of an earlier profile
/// or run survives.
/// </summary>
internal static partial class GameState
{
    private const int MaxDepth = 4;
    private const int MaxItems = 400;

    // What the host owns and keeps across a restart, what a process keeps for every run alike, and what only grows.
    private static readonly string[] Skipped =
    [
        "Engine.Analytics.s_services", "Engine.Audio.s_backend", // the host's analytics log and sound device
        "Engine.Prefs.s_store", // captured key by key below
        "Engine.EngineObject.s_nextId", "Engine.PhysicsWorld.s_settingsVersion", "Game.Core.StatConfigs.Version", // counters that only grow
        "Engine.LifecycleFlags.s_cache", "Engine.TemplateRegistry.s_builders", // per type and per path, the same for every run
        "Game.Core.Seam.s_made", "Game.Core.Seam.s_missing", "Game.Core.Seam.s_pending", // one compiled default per seam
        "Game.Core.Extensions.random", // unseeded on purpose: texts like codes, never the game's draws
        "Game.Bus.Cloud.GameCloud.s_client", "Game.Bus.Cloud.GameCloud.Faults", // the game services outlive the game
        "Game.Bus.Cloud.GameCloud.DefaultStorePath", "Game.Bus.Cloud.GameCloud.DefaultSessionPath",
        "Game.Bus.Player.MailBoxManager.s_fetch", // a generation that only grows, so a fetch of an earlier run never lands
        "Game.Bus.Shell.GameRoot.Restarts",
        "Game.Core.Singletons.Listed", // the managers a restart forgets
        "Game.Core.Md5Hash.s_passphrase", // the host's setting, read once
        "Engine.AudioLibrary.s_cache", // sound recipes, the same for every run
        // Scratch buffers of the crowd's walk: their contents live within a frame, their size only grows.
        "Game.Bus.Battle.SpawnEnemyManager.s_walkSlots", "Game.Bus.Battle.SpawnEnemyManager.s_walkX",
        "Game.Bus.Battle.SpawnEnemyManager.s_walkY", "Game.Bus.Battle.SpawnEnemyManager.s_walkSteps", "Game.Bus.Battle.SpawnEnemyManager.s_candidates",
    ];

    // Serializer settings made on first use: the same for every run.
    private static readonly Type[] SkippedTypes =
        [typeof(Newtonsoft.Json.JsonSerializerSettings), typeof(System.Text.Json.JsonSerializerOptions), typeof(Newtonsoft.Json.Serialization.IContractResolver)];

    /// <summary>The process's state; <paramref name="deviceFolder"/>, where its files are, reads as "(device)".</summary>
    public static SortedDictionary<string, string> Capture(string deviceFolder)
    {
        // Weak tables (the texts given out, keyed by the strings labels hold) read by what is still alive, not by
        // when the collector last ran.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var state = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in Holders())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
                string name = Name(type) + "." + Clean(f.Name);
                if (Skipped.Contains(name) || name.EndsWith(">.s_listed", StringComparison.Ordinal) || f.IsDefined(typeof(ThreadStaticAttribute)) || SkippedTypes.Any(t => t.IsAssignableFrom(f.FieldType))) continue;
                object? value;
                try { value = f.GetValue(null); }
                catch (Exception e) { value = "(unreadable: " + e.GetType().Name + ")"; }
                state[name] = Describe(value).Replace(deviceFolder, "(device)", StringComparison.Ordinal);
            }
        }
        foreach (var key in Prefs.Store.Keys) state["saved " + key] = Prefs.Store.GetString(key, "(a number) " + Prefs.Store.GetLong(key).ToString(CultureInfo.InvariantCulture));
        var rt = Runtime.Current;
        foreach (var scene in rt.Scenes.LoadedScenes.Append(rt.Scenes.Persistent).Distinct())
            state["scene " + scene.name] = string.Join("; ", scene.GetRootGameObjects().Select(Tree));
        state["engine waits pending"] = rt.Async.Pending.ToString(CultureInfo.InvariantCulture);
        state["input latched"] = Engine.UI.EventSystem.current.inputLatched.ToString();
        state["time scale"] = Time.timeScale.ToString(CultureInfo.InvariantCulture);
        return state;
    }

    /// <summary>The keys whose values differ, each with both values.</summary>
    public static string Differences(IReadOnlyDictionary<string, string> expected, IReadOnlyDictionary<string, string> actual)
    {
        var text = new StringBuilder();
        foreach (var key in expected.Keys.Union(actual.Keys).Order(StringComparer.Ordinal))
        {
            expected.TryGetValue(key, out var e);
            actual.TryGetValue(key, out var a);
            if (e == a) continue;
            text.Append(key).Append("\n    fresh:   ").Append(Cut(e)).Append("\n    restart: ").Append(Cut(a)).Append('\n');
        }
        return text.ToString();
    }

    private static string Cut(string? s) => s is null ? "(absent)" : s.Length <= 600 ? s : s[..600] + "...";

    private static IEnumerable<Type> Holders()
    {
        var singletons = new HashSet<Type>();
        foreach (var asm in new[] { typeof(GameRoot).Assembly, typeof(Runtime).Assembly })
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters || type.IsEnum || type.IsInterface) continue;
                yield return type;
                for (var b = type.BaseType; b is not null; b = b.BaseType)
                    if (b.IsGenericType && !b.ContainsGenericParameters && b.Assembly == asm) singletons.Add(b);
            }
        }
        foreach (var closed in singletons.OrderBy(Name, StringComparer.Ordinal)) yield return closed;
    }

    private static string Name(Type t) =>
        t.IsGenericType ? t.GetGenericTypeDefinition().FullName!.Split('`')[0] + "<" + string.Join(",", t.GetGenericArguments().Select(Name)) + ">" : t.FullName ?? t.Name;

    private static string Clean(string field) =>
        field.StartsWith('<') && field.EndsWith("k__BackingField", StringComparison.Ordinal) ? field[1..field.IndexOf('>')] : field;

    private static string NameOf(EngineObject o)
    {
        try { return o.name; }
        catch (InvalidOperationException) { return "(not attached)"; }
    }

    private static string Tree(GameObject go)
    {
        var parts = go.GetComponents<Component>().Select(c => c.GetType().Name).Where(n => n != "Transform" && n != "RectTransform");
        string self = go.name + (go.activeSelf ? "" : " (off)") + "[" + string.Join(",", parts) + "]";
        var children = new List<string>();
        foreach (var child in go.transform.Children) children.Add(Tree(child.gameObject));
        return children.Count == 0 ? self : self + "{" + string.Join(", ", children) + "}";
    }

    public static string Describe(object? value)
    {
        var text = new StringBuilder();
        Describe(value, 0, text, new HashSet<object>(ReferenceEqualityComparer.Instance));
        // Ids made by Guid.NewGuid (battle ids) differ in every run.
        return Guids().Replace(text.ToString(), "(guid)");
    }

    [System.Text.RegularExpressions.GeneratedRegex("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}")]
    private static partial System.Text.RegularExpressions.Regex Guids();

    private static void Describe(object? value, int depth, StringBuilder text, HashSet<object> seen)
    {
        switch (value)
        {
            case null: text.Append("null"); return;
            case string s: text.Append('"').Append(s).Append('"'); return;
            case bool or char or Enum: text.Append(value); return;
            case IFormattable f when value.GetType().IsPrimitive || value is decimal: text.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case DateTime d: text.Append(d.ToString("o", CultureInfo.InvariantCulture)); return;
            case DateTimeOffset d: text.Append(d.ToString("o", CultureInfo.InvariantCulture)); return;
            case TimeSpan or Guid: text.Append(value); return;
            case Type t: text.Append("type ").Append(Name(t)); return;
            case Delegate d:
                text.Append("call ").Append(string.Join(" + ", d.GetInvocationList().Select(x => (x.Method.DeclaringType is { } owner ? Name(owner) + "." : "") + x.Method.Name)));
                return;
            case JsonNode n: text.Append(n.ToJsonString()); return;
            case EngineObject o:
                // A destroyed object reads as none, as the engine compares it.
                text.Append(EngineObject.IsAlive(o) ? o.GetType().Name + " '" + NameOf(o) + "'" : "null");
                return;
            case Task task: text.Append("task ").Append(task.Status); return;
            case CancellationTokenSource cts: text.Append(cts.IsCancellationRequested ? "cancelled source" : "live source"); return;
            case CancellationToken token: text.Append(token.IsCancellationRequested ? "cancelled token" : token.CanBeCanceled ? "live token" : "no token"); return;
            case Runtime or IClock or Thread or Assembly or MemberInfo or Stream or WeakReference
                or System.Text.Json.JsonSerializerOptions or Newtonsoft.Json.Serialization.IContractResolver:
                text.Append(value.GetType().Name);
                return;
        }
        var type = value.GetType();
        if (!type.IsValueType && !seen.Add(value)) { text.Append("(seen ").Append(Name(type)).Append(')'); return; }
        if (depth >= MaxDepth) { text.Append(Name(type)).Append("{...}"); return; }
        if (value is IDictionary dict)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry e in dict)
            {
                var entry = new StringBuilder();
                Describe(e.Key, depth + 1, entry, seen);
                entry.Append('=');
                Describe(e.Value, depth + 1, entry, seen);
                entries.Add(entry.ToString());
            }
            entries.Sort(StringComparer.Ordinal);
            text.Append('{').AppendJoin(", ", entries.Take(MaxItems)).Append(entries.Count > MaxItems ? ", ..." : "").Append('}');
            return;
        }
        if (value is IEnumerable items)
        {
            var list = new List<string>();
            foreach (var item in items)
            {
                // Tables kept per runtime: only this runtime's entry is the game's (earlier tests' wait for the collector).
                if (item?.GetType() is { IsGenericType: true } kv && kv.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)
                    && kv.GetGenericArguments()[0] == typeof(Runtime) && !ReferenceEquals(kv.GetProperty("Key")!.GetValue(item), Runtime.Current)) continue;
                if (list.Count == MaxItems) { list.Add("..."); break; }
                var one = new StringBuilder();
                Describe(item, depth + 1, one, seen);
                list.Add(one.ToString());
            }
            // A set's order is the order things went in, not part of its state.
            if (type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>))) list.Sort(StringComparer.Ordinal);
            text.Append('[').AppendJoin(", ", list).Append(']');
            return;
        }
        text.Append(Name(type)).Append('{');
        bool first = true;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!first) text.Append(", ");
                first = false;
                text.Append(Clean(f.Name)).Append('=');
                object? v;
                try { v = f.GetValue(value); }
                catch (Exception e) { v = "(unreadable: " + e.GetType().Name + ")"; }
                Describe(v, depth + 1, text, seen);
            }
        }
        text.Append('}');
    }
}
