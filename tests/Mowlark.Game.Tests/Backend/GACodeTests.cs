/*
 * Checks how GACode.JoinEvent builds an event id: an empty first part leaves no colon behind,
 * while an empty last part keeps the colon before it.
 */
namespace Mowlark.Game.Tests.Backend;

public class GACodeTests
{
    [Theory]
    [InlineData(new[] { "game_start", "stage_no_5" }, "game_start:stage_no_5")]
    [InlineData(new[] { "", "stage_no_5" }, "stage_no_5")]
    [InlineData(new[] { "watch_reward", "" }, "watch_reward:")]
    [InlineData(new[] { "a", "b", "c" }, "a:b:c")]
    [InlineData(new string[0], "")]
    public void Design_event_parts_are_joined_with_colons(string[] parts, string expected) =>
        Assert.Equal(expected, GACode.JoinEvent(parts));
}
