/*
 * Compares ReflectionContractResolver with the default Json.NET resolver by the text they produce.
 * A value is written with both resolvers and the texts must match; the default text is then read
 * back with the resolver under test and written again with the default one, so a member lost in
 * reading shows up as a difference. The first test uses shapes declared here that cover awkward
 * members, and the second walks the save records that the player data binder allows.
 */
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Game.Tests.Core;

/// <summary>The reflection resolver must read and write exactly what the default one does: saves and tables outlive it.</summary>
public class ReflectionContractResolverTests
{
    public enum Kind { None, Gold, Gem }

    public struct Row
    {
        public string id;
        public int[] levels;
        public float? rate;
        public Kind kind;
    }

    public sealed class Record
    {
        public int count = 3;
        public string? name;
        public List<Row> rows = new();
        public Dictionary<string, Row> byId = new();
        public Dictionary<Kind, long> money = new();
        /// <summary>
        /// The attribute opts in a property whose setter is private. The sample's 9 survives
        /// reading only if the resolver can call that setter.
        /// </summary>
        [JsonProperty] public int Hidden { get; private set; }
        /// <summary>
        /// Written as 6 when count is 3, but it has no setter, so reading has to skip it and the
        /// next write computes it again.
        /// </summary>
        public int ReadOnlyValue => count * 2;
        [JsonIgnore] public int ignored = 7;
        public DateTime when;
        public Row single;
        /// <summary>
        /// Json.NET prefers this public parameterless constructor over the one that takes an
        /// argument.
        /// </summary>
        public Record() { }
        public Record(int hidden) => Hidden = hidden;
    }

    public sealed class PrivateMade
    {
        public int value;
        /// <summary>
        /// With no public constructor, reading works only because Settings allows a non-public
        /// default one.
        /// </summary>
        private PrivateMade() { }
        public static PrivateMade Of(int v) => new() { value = v };
    }

    private static JsonSerializerSettings Settings(IContractResolver resolver) => new()
    {
        ContractResolver = resolver,
        ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor,
    };

    private static Record Sample()
    {
        var row = new Row { id = "a", levels = [1, 2], rate = 0.5f, kind = Kind.Gem };
        var r = new Record(9) { name = "n", when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), single = row };
        r.rows.Add(row);
        // Leaves levels and rate null, so nulls are compared as well as values.
        r.rows.Add(new Row { id = "b" });
        r.byId["a"] = row;
        r.money[Kind.Gold] = 12;
        return r;
    }

    public static TheoryData<object> Samples() => new() { Sample(), new Record(), PrivateMade.Of(4), new List<Row> { new() { id = "x" } } };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Writes_and_reads_back_what_the_default_resolver_does(object value)
    {
        var standard = Settings(new DefaultContractResolver());
        var ours = Settings(new ReflectionContractResolver());
        string expected = JsonConvert.SerializeObject(value, standard);

        Assert.Equal(expected, JsonConvert.SerializeObject(value, ours));
        var back = JsonConvert.DeserializeObject(expected, value.GetType(), ours)!;
        // Writing with the default resolver again means a mistake made in reading cannot be
        // cancelled out by the same mistake in writing.
        Assert.Equal(expected, JsonConvert.SerializeObject(back, standard));
    }

    [Fact]
    public void Every_save_record_is_written_as_the_default_resolver_writes_it()
    {
        var standard = PlayerDataJson.Binder.CreateSettings();
        // Only this copy of the settings gets the default resolver; the other keeps what the
        // binder set.
        standard.ContractResolver = new DefaultContractResolver();
        var ours = PlayerDataJson.Binder.CreateSettings();
        int checkedTypes = 0;
        foreach (var t in PlayerDataJson.Binder.AllowedTypes)
        {
            // The records themselves, written as their saves write them and read as their loads read them.
            if (t.IsAbstract || !typeof(IPlayerData).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            var value = Activator.CreateInstance(t)!;
            // Declaring the root as object lets Json.NET see a type that differs from the declared
            // one, which matters to settings that write type names on a mismatch.
            string expected = JsonConvert.SerializeObject(value, typeof(object), standard);
            Assert.Equal(expected, JsonConvert.SerializeObject(value, typeof(object), ours));
            var back = JsonConvert.DeserializeObject(expected, t, ours)!;
            Assert.Equal(expected, JsonConvert.SerializeObject(back, typeof(object), standard));
            checkedTypes++;
        }
        // Without this count the test would pass even if the filter skipped every type; at least
        // six must get through.
        Assert.True(checkedTypes > 5, $"only {checkedTypes} save records were checked");
    }
}
