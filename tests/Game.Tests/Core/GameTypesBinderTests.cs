/*
 * Checks that JSON type names are limited to an allow list, both when writing and when reading.
 * Binder lists two reward types, and CreateSettings turns the list into serializer settings that
 * the tests pass to Json.NET.
 */
using Game.Core;
using Newtonsoft.Json;

namespace Game.Tests.Core;

public class GameTypesBinderTests
{
    public abstract class Reward { public int amount; }
    public sealed class GoldReward : Reward { }
    public sealed class GemReward : Reward { }
    /// <summary>
    /// Derives from Reward like the others but is left out of Binder, so it stands for a type that
    /// fits the field and is still refused.
    /// </summary>
    public sealed class Unlisted : Reward { }
    public sealed class Holder { public List<Reward> rewards = new(); }

    private static GameTypesBinder Binder() => new GameTypesBinder(typeof(GoldReward)).Allow<GemReward>();

    [Fact]
    public void Allowed_types_round_trip_by_name()
    {
        var settings = Binder().CreateSettings();
        // The list is declared as List<Reward>, an abstract type, so reading it back depends on
        // the type name written with each item.
        var json = JsonConvert.SerializeObject(new Holder { rewards = { new GoldReward { amount = 5 }, new GemReward() } }, settings);

        var back = JsonConvert.DeserializeObject<Holder>(json, settings)!;

        Assert.IsType<GoldReward>(back.rewards[0]);
        Assert.IsType<GemReward>(back.rewards[1]);
        Assert.Equal(5, back.rewards[0].amount);
    }

    /// <summary>
    /// The rows cover a framework type, an unlisted Reward subtype, and a listed type name under
    /// the wrong assembly; the assembly has to match too.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("Game.Tests.Core.GameTypesBinderTests+Unlisted, Game.Tests")]
    [InlineData("Game.Tests.Core.GameTypesBinderTests+GoldReward, SomeOtherAssembly")]
    public void Unknown_type_names_are_rejected(string typeName)
    {
        var settings = Binder().CreateSettings();
        string json = "{\"rewards\":[{\"$type\":\"" + typeName + "\",\"amount\":1}]}";

        Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Holder>(json, settings));
    }

    [Fact]
    public void Writing_an_unlisted_type_fails_instead_of_producing_unreadable_data()
    {
        var settings = Binder().CreateSettings();
        Assert.Throws<JsonSerializationException>(() => JsonConvert.SerializeObject(new Holder { rewards = { new Unlisted() } }, settings));
    }

    [Fact]
    public void Every_concrete_subtype_can_be_allowed_at_once()
    {
        var binder = new GameTypesBinder().AllowAssignableTo<Reward>();
        Assert.True(binder.IsAllowed(typeof(Unlisted)));
        // Reward is assignable to itself but is abstract, so it is not added.
        Assert.False(binder.IsAllowed(typeof(Reward)));
        Assert.False(binder.IsAllowed(typeof(Holder)));
    }
}
