/*
 * Runs on events, which it listens to only while enabled. A star event lights the entry of
 * starObjects at collectedStars and raises the count; the star that fills the row also sends
 * SKILLPERK_ACTIVATED, which this class hears itself and answers by setting invincible. While that
 * flag is set, star and hazard events change nothing. SKILLPERK_DEACTIVATED clears the flag and
 * sets the next goal, while INVINCIBLE_MODE_OFF clears it and puts the stars out.
 */
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Perk;

/// <summary>
/// Counts collected stars into the perk row and starts the perk when the last open slot fills.
/// Each perk needs one star more than the last, up to the number of slots; a hazard contact
/// outside the perk empties the row.
/// </summary>
public sealed class SkillPerkManager : Component
{
    public const int INITIAL_PERK_LIMIT = 3;

    public int perkLimit;

    public References refs = new();

    /// <summary>
    /// Doubles as the index of the next star to light, so starObjects needs at least perkLimit
    /// entries.
    /// </summary>
    public int collectedStars;

    public bool invincible;

    public sealed class References
    {
        public List<GameObject> perkSlots = [];
        public List<SkillPerkStar> starObjects = [];
    }

    protected override void Start() => perkLimit = INITIAL_PERK_LIMIT;

    protected override void OnEnable()
    {
        EventManager.Connect(SimpleEvent.STAR_COLLECTED, onStarCollected);
        EventManager.Connect(SimpleEvent.HAZARD_HIT, onHazardHit);
        EventManager.Connect(SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated);
        EventManager.Connect(SimpleEvent.SKILLPERK_DEACTIVATED, onPerkDeActivated);
        EventManager.Connect(SimpleEvent.INVINCIBLE_MODE_OFF, onInvisibleModeOff);
    }

    protected override void OnDisable()
    {
        EventManager.Disconnect(SimpleEvent.STAR_COLLECTED, onStarCollected);
        EventManager.Disconnect(SimpleEvent.HAZARD_HIT, onHazardHit);
        EventManager.Disconnect(SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated);
        EventManager.Disconnect(SimpleEvent.SKILLPERK_DEACTIVATED, onPerkDeActivated);
        EventManager.Disconnect(SimpleEvent.INVINCIBLE_MODE_OFF, onInvisibleModeOff);
    }

    protected override void Update()
    {
        if (Input.GetDebugKeyUp(Key.L))
        {
            // Takes the same path as a real star, so it does nothing to the count while
            // invincible; the blink below runs either way.
            onStarCollected();
            foreach (var star in refs.starObjects)
            {
                if (star.isActiveAndEnabled)
                {
                    star.refs.tweenFlash.playBlinkEffect();
                }
            }
        }

        if (Input.GetDebugKeyUp(Key.E))
        {
            showCounterObjects();
        }
    }

    private void onStarCollected()
    {
        if (invincible)
        {
            return;
        }

        // With a limit of 3, the third star arrives while the count is 2. The invincible check is
        // already behind, so this star is still lit and counted after the event is sent.
        if (collectedStars == perkLimit - 1)
        {
            EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        }

        refs.starObjects[collectedStars].activate();
        collectedStars++;
        playStarAudio();
    }

    private void onHazardHit()
    {
        if (invincible)
        {
            return;
        }

        hideCounterObjects();
        collectedStars = 0;
    }

    private void onPerkActivated() => invincible = true;

    private void onPerkDeActivated()
    {
        invincible = false;
        setPerkObjectives();
    }

    /// <summary>
    /// Leaves perkLimit alone: only the end of a perk raises the goal.
    /// </summary>
    private void onInvisibleModeOff()
    {
        hideCounterObjects();
        invincible = false;
    }

    private void setPerkObjectives()
    {
        collectedStars = 0;
        // With five slots the goal goes 3, 4, 5 and then stays at 5, which also keeps the loop
        // below inside perkSlots.
        perkLimit = Math.Min(perkLimit + 1, refs.perkSlots.Count);
        for (var i = 0; i < perkLimit; i++)
        {
            refs.perkSlots[i].SetActive(true);
        }
    }

    private void hideCounterObjects()
    {
        collectedStars = 0;
        foreach (var star in refs.starObjects)
        {
            star.refs.activeState.SetActive(false);
        }
    }

    /// <summary>
    /// Lights the stars for show only; collectedStars does not move.
    /// </summary>
    private void showCounterObjects()
    {
        foreach (var star in refs.starObjects)
        {
            star.activate();
        }
    }

    private void playStarAudio()
    {
        // Read after the count is raised, so the first star gives 1; a count above 5 sends no
        // sound event.
        var e = collectedStars switch
        {
            1 => SimpleEvent.STAR_AUDIO_TRIGGER_1,
            2 => SimpleEvent.STAR_AUDIO_TRIGGER_2,
            3 => SimpleEvent.STAR_AUDIO_TRIGGER_3,
            4 => SimpleEvent.STAR_AUDIO_TRIGGER_4,
            5 => SimpleEvent.STAR_AUDIO_TRIGGER_5,
            _ => SimpleEvent.UNKNOWN,
        };
        if (e != SimpleEvent.UNKNOWN)
        {
            EventManager.Send(e);
        }
    }
}
