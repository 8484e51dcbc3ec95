using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Records;
using GameEventSystem;

namespace Downdraft.Score;

/// <summary>
/// Counts what a round brings (stars, perks, real time) and, when the egg dies, hands the round
/// to the records. A round left any other way (a restart, quitting) is not a round of the records.
/// </summary>
public sealed class RoundTally : Component
{
    public References refs = new();
    public int stars;
    public int perks;
    public bool running;
    public double startedAt;

    /// <summary>The stored best score as the round began: beating it is a new best.</summary>
    public int bestAtStart;

    // Built afresh each time: delegates made once would keep pointing at a template's component in its instances.
    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.GAME_START, onGameStart),
        (SimpleEvent.STAR_COLLECTED, onStarCollected),
        (SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated),
        (SimpleEvent.ROCK_DIED, onRockDied));

    protected override void OnEnable() => busHandlers().Connect();

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start() => bestAtStart = refs.scoreManager.getHighScore();

    private void onGameStart()
    {
        running = true;
        startedAt = Time.realtimeSinceStartup;
    }

    private void onStarCollected()
    {
        if (running)
        {
            stars++;
        }
    }

    private void onPerkActivated()
    {
        if (running)
        {
            perks++;
        }
    }

    private void onRockDied()
    {
        if (!running)
        {
            return;
        }

        running = false;
        var score = refs.scoreManager.score;
        var round = new RoundRecord(
            score,
            Depth.MetresAtLocalY(refs.scroller.transform.localPosition.Y),
            refs.progression.getCurrentLevel(),
            stars,
            Math.Max(0, Time.realtimeSinceStartup - startedAt),
            Time.localNow);
        Engine.GetService<RecordsFile>()?.Record(round, perks, score > bestAtStart);
    }

    public sealed class References
    {
        public ScoreManager scoreManager = null!;
        public Progression progression = null!;

        /// <summary>The level parent's scroller: its local y is the depth fallen.</summary>
        public LevelScroller scroller = null!;
    }
}
