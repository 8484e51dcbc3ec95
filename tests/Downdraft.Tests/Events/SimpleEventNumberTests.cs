/*
 * Guards the SimpleEvent enum against renumbering from two sides. The table ties each name to its
 * number, which catches two members that swap places; the check of the whole range catches a
 * member added, removed or given a number already in use.
 */
using GameEventSystem;

namespace Downdraft.Tests.Events;

// The numbers are stored in authored sound bindings, so they must never shift.
public class SimpleEventNumberTests
{
    [Theory]
    [InlineData("UNKNOWN", 0)]
    [InlineData("AD_SHOWFULLSCREEN", 1)]
    [InlineData("AD_HIDEFULLSCREEN", 2)]
    [InlineData("AD_INTERSTITIAL_LOAD_FAILED", 3)]
    [InlineData("CHUTE_OPEN", 4)]
    [InlineData("CHUTE_CLOSED", 5)]
    [InlineData("HAZARD_HIT", 6)]
    [InlineData("GAME_START", 7)]
    [InlineData("STAR_COLLECTED", 8)]
    [InlineData("STAR_AUDIO_TRIGGER_1", 9)]
    [InlineData("STAR_AUDIO_TRIGGER_2", 10)]
    [InlineData("STAR_AUDIO_TRIGGER_3", 11)]
    [InlineData("STAR_AUDIO_TRIGGER_4", 12)]
    [InlineData("STAR_AUDIO_TRIGGER_5", 13)]
    [InlineData("INVINCIBLE_MODE_OFF", 14)]
    [InlineData("LEVEL_COMPLETED_TRIGGERED", 15)]
    [InlineData("ROCK_DIED", 16)]
    [InlineData("SKILLPERK_ACTIVATED", 17)]
    [InlineData("SKILLPERK_DEACTIVATED", 18)]
    [InlineData("PROGRESSION_STEP_COMPLETED", 19)]
    [InlineData("PROGRESSION_LEVEL_COMPLETED", 20)]
    [InlineData("HAZARD_HIT_AUDIO", 21)]
    [InlineData("GAME_INITIALIZED", 22)]
    public void Event_has_its_fixed_number(string name, int number) =>
        Assert.Equal(number, (int)Enum.Parse<SimpleEvent>(name));

    /// <summary>
    /// Enum.GetValues returns the values sorted by number, so the order of declaration does not
    /// matter here. It lists a shared number once per name, so an alias would break the match with
    /// the 23 numbers. A new event needs both this range and the table extended.
    /// </summary>
    [Fact]
    public void Events_are_exactly_the_numbers_0_to_22_over_an_int()
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(SimpleEvent)));
        Assert.Equal(Enumerable.Range(0, 23), Enum.GetValues<SimpleEvent>().Select(e => (int)e));
    }
}
