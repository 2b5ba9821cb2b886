using Xunit.Abstractions;

namespace Game.Tests.Stage;

/// <summary>Stage 1 as a newcomer meets it: it lets a clumsy first player live through the first minutes, and still presses by minute three.</summary>
public sealed class NewcomerSurvivalTests(ITestOutputHelper output)
{
    private const float FirstMinutes = 150f;
    private const float PressedBy = 180f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_newcomer_steering_back_and_forth_lives_through_the_first_minutes_and_is_pressed_by_the_third(int seed)
    {
        var run = NewcomerRun.Play(seed, limit: 300f, pressedBy: PressedBy);
        output.WriteLine($"seed {seed}: {(int)run.Seconds / 60}:{(int)run.Seconds % 60:00}{(run.Died ? " (died)" : "")}, lowest health by 3:00 {run.LowestHealthShareBy:P0}");

        Assert.True(run.Seconds >= FirstMinutes, $"the newcomer fell at {run.Seconds:0} s");
        Assert.True(run.LowestHealthShareBy <= 0.75f || run.Died && run.Seconds <= PressedBy + 30f, "nothing pressed the newcomer by minute three");
        Assert.Empty(run.Errors);
    }
}
