using System.Globalization;
using System.Numerics;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Level;

/// <summary>
/// Moves the shaft up past the egg, which never moves: the level parent this sits on carries
/// every block. Owns the fall speed, turns the distance fallen into the level's progress, offers
/// the depth of every hit as the best distance, and marks the stored best depth with a line.
/// </summary>
public sealed class LevelScroller : Component
{
    public References refs = new();
    public bool fullSpeed;
    public const float PERK_SPEED = 45f;
    public const float MAX_SPEED = 15f;
    public float updateInterval = 0.1f;
    public double lastInterval;
    public GameObject? spawnedHSLine;
    public float currentLevelStartPosition;
    public float aspectOffset;

    /// <summary>
    /// How much further down than usual, in the level parent's units, the scene's opening puts the
    /// first level's first block (authored; 0 unless the scene says otherwise). The first level is
    /// measured from there, so every level still completes just before its level-change block.
    /// </summary>
    public float openingLength;

    // Height of one shaft block in the level parent's units.
    private const int BLOCK_HEIGHT = BlockLayout.BLOCK_HEIGHT;

    // The level's bar is full this far into its last block, before the level-change block.
    private const float LEVEL_END_OFFSET = 1200f;

    public void decreaseSpeed()
    {
        fullSpeed = true;
        refs.DROP_SPEED = 1f;
    }

    public void resumeSpeed() => fullSpeed = false;

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.CHUTE_OPEN, decreaseSpeed),
        (SimpleEvent.CHUTE_CLOSED, resumeSpeed),
        (SimpleEvent.GAME_START, gameStart),
        (SimpleEvent.PROGRESSION_LEVEL_COMPLETED, progressionLevelCompleted),
        (SimpleEvent.HAZARD_HIT, hazardHit),
        (SimpleEvent.SKILLPERK_ACTIVATED, perkActivated),
        (SimpleEvent.SKILLPERK_DEACTIVATED, perkDeActivated));

    protected override void OnEnable()
    {
        spawnedHSLine = Instantiate(refs.highScoreLineTemplate, transform, worldPositionStays: false);
        busHandlers().Connect();
    }

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start()
    {
        refs.DROP_SPEED = 5f;
        aspectOffset = 1280f / Screen.height;
        var canvasY = refs.canvas.transform.position.Y;
        Log.Info("Canvas Y: " + canvasY.ToString(CultureInfo.InvariantCulture));

        // The two screens the layout was first made for keep their own level starts.
        currentLevelStartPosition = Screen.height switch
        {
            1280 => 960f,
            800 => 400f,
            _ => canvasY,
        } + openingLength;
    }

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;
        if (now > lastInterval + updateInterval && !fullSpeed)
        {
            if (refs.DROP_SPEED < MAX_SPEED)
            {
                // The test comes before the step, so the climb can end above full speed (16 from 1).
                lastInterval = now;
                refs.DROP_SPEED += 2.5f;
            }
            else
            {
                fullSpeed = true;
            }
        }

        if (refs.gameManager.currentState == GameManager.GameState.GAME)
        {
            transform.TranslateSelf(new Vector3(0f, refs.DROP_SPEED / aspectOffset, 0f));
            var level = refs.progression.refs.levels[refs.progression.currentLevel];
            var y = transform.localPosition.Y;
            refs.progression.setProgress((y - currentLevelStartPosition) / ((float)(level.stepsInLevel * BLOCK_HEIGHT) + LEVEL_END_OFFSET));
        }

        if (Input.GetDebugKeyUp(Key.T))
        {
            Engine.Settings.DeleteAll();
            Engine.Settings.Save();
        }
    }

    private void gameStart()
    {
        spawnedHSLine!.transform.localPosition = new Vector3(0f, refs.scoreManager.retrieveHighScoreDistance(), 0f);
    }

    // Runs after Progression has moved to the next level: the start moves past the level just
    // completed and its level-change block.
    private void progressionLevelCompleted()
    {
        var completed = refs.progression.refs.levels[refs.progression.currentLevel - 1];
        currentLevelStartPosition = currentLevelStartPosition + (float)(completed.stepsInLevel * BLOCK_HEIGHT) + BLOCK_HEIGHT;
    }

    private void hazardHit() => refs.scoreManager.setHighScoreDistance(-transform.localPosition.Y);

    private void perkActivated() => refs.DROP_SPEED = PERK_SPEED;

    private void perkDeActivated() => refs.DROP_SPEED = MAX_SPEED;

    public sealed class References
    {
        /// <summary>The game's screen canvas; its world y is read once before the first frame.</summary>
        public Canvas canvas = null!;

        /// <summary>The fall speed, in world units per frame on a screen 1280 pixels high; set to 5 before the first frame.</summary>
        public float DROP_SPEED;
        public GameManager gameManager = null!;
        public Progression progression = null!;
        public GameObject highScoreLineTemplate = null!;
        public ScoreManager scoreManager = null!;
    }
}
