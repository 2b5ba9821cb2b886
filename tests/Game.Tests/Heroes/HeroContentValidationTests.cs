/*
 * Breaks one value at a time in the hero, pet or pack data through the inherited Mutate, then
 * checks that ConfigValidation reports it with the place named.
 */
using Game.Bus.Config;
using Game.Tests.Config;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Heroes;

public class HeroContentValidationTests : ConfigFixture
{
    private const string C = "DefaultData/Collection/";

    [Theory]
    [InlineData(C + "HeroesData", "no-video-key", "HeroesData row 2 (id '2'): a price in Ads needs an androidId")]
    [InlineData(C + "Pets/PetData", "unknown-skill", "PetData row 0 (id 1): unknown pet skill 99")]
    [InlineData(C + "Packages/CharacterOfferPack", "gems-first", "CharacterOfferPack pack 0 (packId 'hero_offer_3'): the first reward must be a hero id")]
    [InlineData(C + "Packages/AllCharacterPack", "unknown-hero", "AllCharacterPack: unknown hero '42'")]
    public void Broken_hero_shop_content_fails_naming_the_row(string path, string fault, string expected)
    {
        Mutate(path, json =>
        {
            // The data has two shapes: dataGroups is an array of rows for heroes and pets, but a
            // single object for the packs. A fault name without a case here would change nothing,
            // and the test would fail for want of an error.
            switch (fault)
            {
                case "no-video-key": ((JObject)json["dataGroups"]![2]!).Remove("androidId"); break;
                case "unknown-skill": json["dataGroups"]![0]!["skillId"] = new JArray(99); break;
                case "gems-first": json["dataGroups"]!["packs"]![0]!["rewards"]![0]!["rewardType"] = 1; break;
                case "unknown-hero": json["dataGroups"]!["rewards"]![0]!["rewardId"] = "42"; break;
            }
        });

        var report = ConfigValidation.Validate();

        // Only the start of a message is compared, and further errors may stand beside it.
        Assert.Contains(report.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
