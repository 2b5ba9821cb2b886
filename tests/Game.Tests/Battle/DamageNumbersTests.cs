using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Tests.Battle;

public class DamageNumbersTests
{
    private readonly HeadlessHost _host = new();
    private readonly DamageNumbers _numbers = new();
    private readonly List<DmgTextController> _made = new();

    // A pool as the battle's: a hidden number is taken again, else one more is made.
    private DmgTextController? Take(Vector3 pos)
    {
        var number = _made.FirstOrDefault(n => !n.gameObject.activeSelf);
        if (number is null)
        {
            var go = new GameObject("DmgText");
            go.AddComponent<WorldText>();
            number = go.AddComponent<DmgTextController>();
            _made.Add(number);
        }
        number.transform.position = pos;
        number.gameObject.SetActive(true);
        return number;
    }

    private void Show(float value, Vector3 pos, int source, EnumBase.HealChangeTypes type = EnumBase.HealChangeTypes.Normal) =>
        _numbers.Show(value, pos, type, source, Take);

    private IEnumerable<DmgTextController> Up => _made.Where(n => n.gameObject.activeSelf);

    [Fact]
    public void Hits_on_one_fighter_close_together_add_into_one_number_and_later_or_other_hits_show_their_own()
    {
        var at = new Vector3(1f, 2f, 0f);
        Show(-12f, at, source: 7);
        _host.Step();
        Show(-30f, at + new Vector3(0.1f, 0f, 0f), source: 7, EnumBase.HealChangeTypes.CritDamage);
        // Another fighter on the same spot, and a heal of the first: numbers of their own.
        Show(-5f, at, source: 8);
        Show(4f, at, source: 7, EnumBase.HealChangeTypes.Regend);

        var merged = Assert.Single(Up, n => n.Value == -42f);
        Assert.Equal("-42", merged.Text);
        Assert.Equal(DmgTextController.ColorOf(EnumBase.HealChangeTypes.CritDamage), merged.TextColor);
        Assert.Equal(3, Up.Count());

        // Past the merge window the fighter's next hit is a number of its own; the first ones still show.
        _host.RunFor(DamageNumbers.MergeSeconds + 0.02f);
        Show(-3f, at, source: 7);
        Assert.Equal(4, Up.Count());
        Assert.Contains(Up, n => n.Value == -3f);
        // A number lives its 0.6 s from its first hit, merges or not.
        _host.RunFor(DmgTextController.LifeSeconds);
        Assert.Empty(Up);
        Assert.Equal(0, _numbers.Count);
    }

    [Fact]
    public void A_full_screen_keeps_the_newest_and_largest_numbers()
    {
        // One number a spot (piles aside), each of its own fighter.
        Vector3 Spot(int i) => new(i % 40 * 2f, i / 40 * 2f, 0f);
        for (int i = 0; i < DamageNumbers.MaxShown; i++) Show(-10f - i % 3, Spot(i), source: i + 1);
        Assert.Equal(DamageNumbers.MaxShown, _numbers.Count);
        var oldest = _made[0];

        // Smaller than every one of the oldest: not shown. Bigger: takes the oldest one's place, at its own spot.
        Show(-1f, Spot(500), source: 1000);
        Assert.DoesNotContain(Up, n => n.Value == -1f);
        Show(-50f, Spot(501), source: 1001);
        Assert.Equal(DamageNumbers.MaxShown, _numbers.Count);
        Assert.Equal(-50f, oldest.Value);
        Assert.Equal(Spot(501).X, oldest.transform.position.X, 3);
        Assert.Equal(DamageNumbers.MaxShown, _made.Count);

        // Once the first ones have lived their time, there is room again without taking any place.
        _host.RunFor(DmgTextController.LifeSeconds + 0.05f);
        Show(-1f, Spot(502), source: 1002);
        Assert.Contains(Up, n => n.Value == -1f);
        Assert.Equal(1, _numbers.Count);
    }

    [Theory]
    [InlineData(-7f, -7f, "-14")]
    [InlineData(0.2f, 0.2f, "1")]
    [InlineData(-1048576f, -1048576f, "-2097152")]
    public void A_number_whose_sum_changes_every_frame_draws_the_sum_s_digits_and_allocates_nothing_once_shown(float first, float hit, string afterOneHit)
    {
        var number = Take(Vector3.Zero)!;
        var text = number.GetComponent<WorldText>()!;
        number.InitData(first, EnumBase.HealChangeTypes.Normal);
        number.Merge(hit, EnumBase.HealChangeTypes.Normal);
        _host.Step();
        Assert.Equal((afterOneHit, afterOneHit), (number.Text, text.Characters.ToString()));

        _host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            number.Merge(hit, EnumBase.HealChangeTypes.Normal);
            _host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(number.Text, text.Characters.ToString());
        Assert.Equal(DmgTextController.FormatDamage(first + 21 * hit), number.Text);
    }
}
