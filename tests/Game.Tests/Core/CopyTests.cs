/*
 * Exercises the copying and collection helpers in Game.Core's Extensions and in CoreExtensions.
 * The nested types are the specimens: Row, Detail and Node for cloning through JSON, Box for
 * ICloneable helpers, and MailRecord for the reflection-based ToDictionary and Mapping. Much of
 * the checking is about identity, that is, whether a copy shares objects with its source, because
 * callers that change a copy rely on that.
 */
using System.Reflection;
using Newtonsoft.Json;
using Game.Core;
using CoreExtensions = Tessivar.Libraries.CoreExtensions;

namespace Game.Tests.Core;

public class CopyTests
{
    public class Row
    {
        /// <summary>
        /// The starting items matter: Json.NET by default adds to a list the constructor has
        /// already filled, so a careless clone would hold 1 and 2 ahead of the copied numbers.
        /// </summary>
        public List<int> rates = new() { 1, 2 };
        public Detail detail = new();
        public Detail? second;
        public string Name { get; set; } = "row";
        [JsonIgnore] public int skipped = 7;
    }

    public class Detail
    {
        public List<string> tags = new();
        /// <summary>
        /// Having no setter, this property makes Mapping fail on a Detail.
        /// </summary>
        public virtual string Kind => "base";
    }

    public sealed class SpecialDetail : Detail
    {
        public override string Kind => "special";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Json_clone_replaces_constructor_lists_and_shares_nothing_with_the_source(bool core)
    {
        // One object is referenced from two fields. JSON writes it out twice, so the clone ends up
        // with two separate objects where the source had one.
        var shared = new Detail { tags = { "x" } };
        var source = new Row { rates = new() { 10, 20, 30, 40, 50 }, detail = shared, second = shared, Name = "n", skipped = 99 };

        // Runs the same expectations against both implementations, so a change to one must keep
        // them in step.
        var copy = core ? CoreExtensions.CloneJson(source)! : Extensions.CloneJson(source)!;

        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, copy.rates);
        Assert.Equal("n", copy.Name);
        Assert.Equal(7, copy.skipped); // skipped by the writer: the constructor's value
        Assert.NotSame(copy.detail, copy.second);
        copy.rates.Add(60);
        copy.detail.tags.Add("y");
        Assert.Equal(5, source.rates.Count);
        Assert.Equal(new[] { "x" }, shared.tags);
        Assert.Null(Extensions.CloneObjectJson((Row?)null));
        Assert.Equal(new[] { 1, 2 }, Extensions.CloneJson(new List<int> { 1, 2 }));
    }

    [Fact]
    public void Json_clone_ignores_type_names_even_when_process_defaults_ask_for_them()
    {
        var before = JsonConvert.DefaultSettings;
        // These defaults would write type names into the JSON and bring back a SpecialDetail. The
        // clone must ignore them and yield the declared type, Detail. The setting is process-wide,
        // hence the restore in finally.
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.All };
        try
        {
            var copy = Extensions.CloneJson(new Row { detail = new SpecialDetail() })!;
            Assert.Equal(typeof(Detail), copy.detail.GetType());
        }
        finally { JsonConvert.DefaultSettings = before; }
    }

    [Fact]
    public void Json_clone_of_a_reference_loop_fails_with_the_writer_error()
    {
        var loop = new Node();
        // The object refers to itself, which Json.NET's writer rejects by default; the clone lets
        // that exception through.
        loop.next = loop;
        Assert.Throws<JsonSerializationException>(() => Extensions.CloneJson(loop));
    }

    public sealed class Node { public Node? next; }

    /// <summary>
    /// Defines no equality, so comparisons between boxes go by reference, which lets the tests
    /// below detect shared elements.
    /// </summary>
    private sealed class Box(int v) : ICloneable
    {
        public int V = v;
        public object Clone() => new Box(V);
    }

    [Fact]
    public void Cloneable_helpers_copy_each_element_and_keep_the_dictionary_comparer()
    {
        var list = new List<Box> { new(1), new(2) };
        var cloned = list.Clone();
        Assert.Equal(new[] { 1, 2 }, cloned.Select(b => b.V));
        Assert.DoesNotContain(cloned, c => list.Contains(c));
        Assert.NotSame(list[0], list[0].CloneObject());

        var dict = new Dictionary<string, Box>(StringComparer.OrdinalIgnoreCase) { ["a"] = new(1) };
        var dcopy = CoreExtensions.CloneDictionaryCloningValues(dict);
        // Keeping the comparer is what makes the lookup of "A" find the entry stored under "a".
        Assert.Same(dict.Comparer, dcopy.Comparer);
        Assert.Equal(1, dcopy["A"].V);
        Assert.NotSame(dict["a"], dcopy["a"]);
    }

    [Fact]
    public void Get_clone_is_a_new_shallow_list()
    {
        var empty = new List<int>();
        Assert.NotSame(empty, empty.GetClone());
        var src = new List<Box> { new(1), new(2) };
        var copy = src.GetClone();
        copy.RemoveAt(0);
        Assert.Equal(2, src.Count);
        // The list is new but its elements are shared: after the copy drops its first item, its
        // index 0 holds the very object at index 1 of the source.
        Assert.Same(src[1], copy[0]);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 9, -1)]
    [InlineData(new[] { 4, 7, 7 }, 7, 1)]
    [InlineData(new int[0], 1, -1)]
    public void Index_of_finds_the_first_equal_element(int[] items, int value, int expected) =>
        Assert.Equal(expected, Extensions.IndexOf(items.Select(i => i), value));

    [Fact]
    public void Index_of_uses_the_given_comparer()
    {
        IEnumerable<string> words = new[] { "a", "B" };
        Assert.Equal(1, words.IndexOf("b", StringComparer.OrdinalIgnoreCase));
        Assert.Equal(-1, words.IndexOf("b"));
    }

    [Fact]
    public void Move_reinserts_after_removal_and_rejects_a_missing_element()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        // The target index applies to the list after removal: taking out a leaves b, c, d, and
        // inserting at 2 gives b, c, a, d.
        list.Move(x => x == "a", 2);
        Assert.Equal(new[] { "b", "c", "a", "d" }, list);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move(x => x == "z", 0));
        // The failed move must leave the list as it was.
        Assert.Equal(new[] { "b", "c", "a", "d" }, list);
    }

    [Fact]
    public void Remove_value_removes_every_entry_holding_it()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 1 };
        d.RemoveValue(1);
        Assert.Equal(new[] { "b" }, d.Keys);
    }

    public class BaseRecord { public string Inherited { get; set; } = "i"; }

    public class MailRecord : BaseRecord
    {
        public string Title { get; set; } = "t";
        public List<int> Items { get; set; } = new() { 1 };
        public int Count { get; set; } = 3;
        public static int Shared { get; set; }
    }

    [Fact]
    public void Core_to_dictionary_takes_declared_properties_in_order_without_copying()
    {
        var rec = new MailRecord();
        // DeclaredOnly leaves out Inherited, and without BindingFlags.Static the static Shared is
        // not listed either. Values are the live objects, so changing the list in the map changes
        // the record.
        var map = CoreExtensions.ToDictionary(rec, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

        Assert.Equal(new[] { "Title", "Items", "Count" }, map.Keys);
        Assert.Same(rec.Items, map["Items"]);
        Assert.Contains("Inherited", CoreExtensions.ToDictionary(rec, BindingFlags.Public | BindingFlags.Instance).Keys);
        Assert.Throws<NullReferenceException>(() => CoreExtensions.ToDictionary(null!, BindingFlags.Public));
    }

    [Fact]
    public void Json_to_dictionary_maps_member_names_to_values()
    {
        var map = new { a = 1, b = 2 }.ToDictionary<int>()!;
        Assert.Equal(2, map["b"]);
    }

    [Fact]
    public void Mapping_copies_public_properties_and_fails_on_a_read_only_one()
    {
        var target = new MailRecord { Title = "old" };
        var source = new MailRecord { Title = "new", Count = 9, Inherited = "x" };

        // Mapping writes into the object it is called on and returns that same object, inherited
        // properties included.
        Assert.Same(target, target.Mapping(source));
        Assert.Equal(("new", 9, "x"), (target.Title, target.Count, target.Inherited));
        // Kind can be read but not set, so copying it throws instead of being skipped.
        Assert.Throws<ArgumentException>(() => new Detail().Mapping(new Detail()));
    }

    public enum Colour { Red, Blue }
    private enum Size { Small }

    [Theory]
    [InlineData(Colour.Blue, Colour.Blue, true)]
    [InlineData(Colour.Red, Colour.Blue, false)]
    public void Equals_custom_compares_members_of_one_enumeration(Colour first, Colour second, bool expected) =>
        Assert.Equal(expected, ((Enum)first).EqualsCustom(second));

    [Fact]
    public void Equals_custom_is_false_across_enumerations() => Assert.False(((Enum)Size.Small).EqualsCustom(Colour.Red));
}
