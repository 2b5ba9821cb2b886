/*
 * Checks how HostCommandLine.Parse turns arguments into HostOptions, or into a text and an exit
 * code when there are no options to run with. Tests of good lines go through Parsed, which insists
 * on options, and then read values by the declared option. Tests of bad lines and of help call
 * Parse themselves, since Options is null for both and the exit code tells them apart: UsageError
 * for a mistake, 0 for help.
 */
using System.CommandLine;
using System.Numerics;
using System.Reflection;
using Desktop;

namespace Desktop.Tests;

public class HostCommandLineTests
{
    private static HostOptions Parsed(string line)
    {
        // Splitting at spaces knows no quotes, so a value in these lines cannot hold a space;
        // dropping empty entries makes "" an empty argument list, not one empty argument.
        var outcome = HostCommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The parser's own text becomes the failure message, so a refused line shows why.
        Assert.True(outcome.Options is not null, outcome.Text);
        return outcome.Options!;
    }

    [Fact]
    public void Each_option_reads_as_its_run_uses_it()
    {
        var o = Parsed("--battle --battle-time 240 --seconds 20 --smoke b.png --no-autoplay --stage Stage2 --pet 1 --hero-at 14,-12.5 "
            + "--pet-pulse --weapons Weapon7:5,Weapon28 --spawn MiniBoss1 --spawn-hold 0.3 --spawn-skill 2 --screen offer-pause "
            + "--dev-command a --dev-command b --server https://example.org:5080 --gold 500");
        Assert.True(o.Get(HostCommandLine.Battle));
        Assert.Equal(240f, o.Get(HostCommandLine.BattleTime));
        Assert.Equal(20f, o.SmokeSeconds);
        Assert.Equal("b.png", o.SmokePath);
        Assert.True(o.Get(HostCommandLine.NoAutoPlay));
        Assert.False(o.Get(HostCommandLine.AutoPlay));
        Assert.Equal("Stage2", o.Get(HostCommandLine.Stage));
        Assert.Equal(1, o.Get(HostCommandLine.Pet));
        Assert.Equal(new Vector3(14f, -12.5f, 0f), o.Get(HostCommandLine.HeroAt));
        Assert.True(o.Get(HostCommandLine.PetPulse));
        // A weapon named without a number after a colon, as Weapon28 is, gets 1.
        Assert.Equal([new WeaponsOption.Grant("Weapon7", 5), new WeaponsOption.Grant("Weapon28", 1)], o.Get(HostCommandLine.Weapons));
        Assert.Equal("MiniBoss1", o.Get(HostCommandLine.Spawn));
        Assert.Equal(0.3f, o.Get(HostCommandLine.SpawnHold));
        Assert.Equal(2, o.Get(HostCommandLine.SpawnSkill));
        Assert.Equal("offer-pause", o.Get(HostCommandLine.Screen));
        // A repeated option gathers its values in the order typed; the last one does not replace
        // the others.
        Assert.Equal(["a", "b"], o.Get(HostCommandLine.DevCommand));
        Assert.Equal(new Uri("https://example.org:5080"), o.Get(HostCommandLine.Server));
        Assert.Equal(500L, o.Get(HostCommandLine.Gold));
        Assert.False(o.Has(HostCommandLine.Journey));
        Assert.True(o.TemporaryProfile);
    }

    [Fact]
    public void A_plain_start_has_every_default_and_plays_on_the_players_profile()
    {
        var o = Parsed("");
        Assert.False(o.Smoke);
        Assert.Equal(4f, o.SmokeSeconds);
        Assert.Null(o.Get(HostCommandLine.Stress));
        Assert.Empty(o.Get(HostCommandLine.Weapons));
        Assert.Empty(o.Get(HostCommandLine.DevCommand));
        // An absent value and -1 both pass here, as ?? turns the first into the second.
        Assert.Equal(-1f, o.Get(HostCommandLine.SpawnHold) ?? -1f);
        Assert.False(o.TemporaryProfile);
    }

    [Theory]
    [InlineData("--journey", "journey")]
    [InlineData("--journey shots/ --seconds 2", "shots/")]
    public void The_journey_writes_into_the_folder_named_or_journey(string line, string folder)
    {
        var o = Parsed(line);
        Assert.Equal(folder, o.Get(HostCommandLine.Journey));
        // The first row holds nothing but --journey, so that option alone is enough to bring the
        // temporary profile.
        Assert.True(o.TemporaryProfile);
    }

    [Theory]
    [InlineData("--lab", "research")]
    [InlineData("--lab stats --smoke l.png", "stats")]
    public void The_lab_opens_the_page_named_or_the_first(string line, string page) =>
        Assert.Equal(page, Parsed(line).Get(HostCommandLine.Lab));

    [Theory]
    [InlineData("--seconds 0.1", 0.5f)] // a smoke run plays at least half a second
    [InlineData("--seconds 12.5", 12.5f)]
    public void Smoke_seconds_have_a_floor(string line, float seconds) => Assert.Equal(seconds, Parsed(line).SmokeSeconds);

    [Theory]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("stray", "stray")]
    [InlineData("--stress", "--stress")]
    [InlineData("--stress abc", "--stress")]
    [InlineData("--stress -5", "--stress")]
    [InlineData("--stress 2.5", "--stress")]
    [InlineData("--seconds x", "--seconds")]
    [InlineData("--battle-time 0", "--battle-time")]
    [InlineData("--screen nope", "--screen")]
    [InlineData("--lab bad", "--lab")]
    [InlineData("--cloud-sync pull", "--cloud-sync")]
    [InlineData("--weapons Weapon7:x", "--weapons")]
    [InlineData("--weapons Weapon7:0", "--weapons")]
    [InlineData("--hero-at 14", "--hero-at")]
    [InlineData("--server ftp://example.org", "--server")]
    [InlineData("--gold -1", "--gold")]
    public void A_mistyped_line_stops_with_one_line_naming_the_option_and_code_2(string line, string named)
    {
        var outcome = HostCommandLine.Parse(line.Split(' '));
        Assert.Null(outcome.Options);
        Assert.Equal(HostCommandLine.UsageError, outcome.ExitCode);
        // The option must be named even where its value is at fault: "--gold -1" has to be
        // answered with "--gold" in the text.
        Assert.Contains(named, outcome.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', outcome.Text);
    }

    [Fact]
    public void Help_lists_every_declared_option_once_with_the_tester_options_under_their_heading()
    {
        var outcome = HostCommandLine.Parse(["--help"]);
        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        string help = outcome.Text;
        int testers = help.IndexOf("Tester options:", StringComparison.Ordinal);
        // Above 0 also rules out the -1 that IndexOf gives for a missing heading, with which the
        // last comparison below would prove nothing.
        Assert.True(testers > 0, help);
        // Options are found by reflection, so a newly declared public static field is covered with
        // no change here; OfType drops fields of other types.
        var declared = typeof(HostCommandLine).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null)).OfType<Option>().ToList();
        // Guards against an empty or short list, with which the loop below would pass having
        // checked little.
        Assert.True(declared.Count > 25);
        foreach (var option in declared)
        {
            // The lookahead ends the name at a space, comma or line end, so the row of
            // --battle-time is not counted for --battle; the anchored indent leaves out mentions
            // inside descriptions.
            var at = System.Text.RegularExpressions.Regex.Matches(help, $@"^  {option.Name}(?=[ ,]|$)", System.Text.RegularExpressions.RegexOptions.Multiline);
            Assert.True(at.Count == 1, $"{option.Name} is listed {at.Count} times");
            Assert.False(string.IsNullOrWhiteSpace(option.Description), option.Name);
        }
        Assert.True(help.IndexOf("  --server", StringComparison.Ordinal) < testers);
        Assert.True(help.IndexOf("  --smoke", StringComparison.Ordinal) > testers);
    }
}
