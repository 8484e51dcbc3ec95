namespace GameEventSystem;

/// <summary>
/// The parameterless events of the bus. The numbers are part of the authored sound bindings,
/// so a value never moves: new events go at the end.
/// </summary>
public enum SimpleEvent
{
    UNKNOWN = 0,
    AD_SHOWFULLSCREEN = 1,
    AD_HIDEFULLSCREEN = 2,
    AD_INTERSTITIAL_LOAD_FAILED = 3,
    CHUTE_OPEN = 4,
    CHUTE_CLOSED = 5,
    HAZARD_HIT = 6,
    GAME_START = 7,
    STAR_COLLECTED = 8,
    STAR_AUDIO_TRIGGER_1 = 9,
    STAR_AUDIO_TRIGGER_2 = 10,
    STAR_AUDIO_TRIGGER_3 = 11,
    STAR_AUDIO_TRIGGER_4 = 12,
    STAR_AUDIO_TRIGGER_5 = 13,
    INVINCIBLE_MODE_OFF = 14,
    LEVEL_COMPLETED_TRIGGERED = 15,
    ROCK_DIED = 16,
    SKILLPERK_ACTIVATED = 17,
    SKILLPERK_DEACTIVATED = 18,
    PROGRESSION_STEP_COMPLETED = 19,
    PROGRESSION_LEVEL_COMPLETED = 20,
    HAZARD_HIT_AUDIO = 21,
    GAME_INITIALIZED = 22,
}
