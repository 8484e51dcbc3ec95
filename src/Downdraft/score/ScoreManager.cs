using System.Globalization;
using Downdraft.Game;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Score;

/// <summary>
/// The round's score (a clock point every quarter second while the parachute has been closed for
/// half a second, and a bonus per star) and the score records in the stored settings.
/// </summary>
public sealed class ScoreManager : Component
{
    public const int STAR_COLLECT_BONUS = 10;

    internal const string BuildKey = "score_build";
    internal const string HighScoreKey = "highscore";
    internal const string HighScoreDistanceKey = "highscoreDistance";
    internal const string TotalPopsKey = "totalPops";

    public References refs = new();

    /// <summary>Build number of the score records; records of any other build are wiped.</summary>
    public readonly int build = 27;

    public int highScore;
    public bool enableScoring;
    public bool gameEnded;
    public int score;
    public float updateInterval = 0.25f;
    public bool scoringPaused;
    public float scoreDelayInterval = 0.5f;
    public double lastInterval;
    public double scoreInterval;
    public float highScoreDistance;

    private IStoredSettings Settings => Engine.Settings;

    public int retrieveHighScore()
    {
        highScore = Settings.GetInt(HighScoreKey, 0);
        return highScore;
    }

    public float retrieveHighScoreDistance()
    {
        highScoreDistance = Settings.GetFloat(HighScoreDistanceKey, 0f);
        return highScoreDistance;
    }

    public int getHighScore() => highScore;

    public float getHighScoreDistance() => highScoreDistance;

    /// <summary>A tie is not a new best.</summary>
    public bool setHighScore(int score)
    {
        if (highScore >= score)
        {
            return false;
        }

        highScore = score;
        Settings.SetInt(HighScoreKey, score);
        Settings.Save();
        return true;
    }

    /// <summary>Depths are negative, so a deeper best is a smaller value.</summary>
    public bool setHighScoreDistance(float distance)
    {
        if (!(distance < highScoreDistance))
        {
            return false;
        }

        highScoreDistance = distance;
        Settings.SetFloat(HighScoreDistanceKey, distance);
        Settings.Save();
        return true;
    }

    public void resetHighScore()
    {
        Settings.SetInt(HighScoreKey, 0);
        Settings.Save();
        highScore = 0;
    }

    public void enableScoreAccumulation()
    {
        scoringPaused = true;
        scoreInterval = Time.realtimeSinceStartup;
    }

    public void disableScoreAccumulation()
    {
        enableScoring = false;
        scoringPaused = false;
    }

    // Runs at creation, before any component's first frame, so the HUD reads records of this build.
    protected override void Awake()
    {
        if (Settings.GetInt(BuildKey, 0) != build)
        {
            Settings.SetInt(BuildKey, build);
            Settings.SetInt(HighScoreKey, 0);
            Settings.SetInt(TotalPopsKey, 0);
            Settings.SetFloat(HighScoreDistanceKey, 0f);
            Settings.Save();
        }

        highScore = retrieveHighScore();
        highScoreDistance = retrieveHighScoreDistance();
    }

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.CHUTE_OPEN, disableScoreAccumulation),
        (SimpleEvent.CHUTE_CLOSED, enableScoreAccumulation),
        (SimpleEvent.STAR_COLLECTED, starCollected),
        (SimpleEvent.ROCK_DIED, endGame),
        (SimpleEvent.SKILLPERK_DEACTIVATED, onPerkDeActivated));

    protected override void OnEnable() => busHandlers().Connect();

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start() => lastInterval = Time.realtimeSinceStartup;

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;

        // One point at most per frame, and no catch-up: a long frame simply earns less.
        if (now > lastInterval + updateInterval && enableScoring && !gameEnded && !scoringPaused)
        {
            score += 1;
            lastInterval = now;
            updateScoreLabel();
        }

        // Checked after the point, so the frame that resumes scoring gives none.
        if (now > scoreInterval + scoreDelayInterval && scoringPaused)
        {
            scoreInterval = now;
            scoringPaused = false;
            enableScoring = true;
        }
    }

    private void starCollected() => score += STAR_COLLECT_BONUS;

    // The egg shuts its parachute at the perk's start without a CHUTE_CLOSED, and a finger lifted
    // during the perk sends none, so nothing else would bring the clock back. No event is sent:
    // a CHUTE_CLOSED would play the close sound and hold the score back half a second for players
    // who were never holding. A finger still down reopens the parachute, which keeps scoring off.
    private void onPerkDeActivated()
    {
        if (!refs.gameManager.isTouchPressed() && !enableScoring)
        {
            enableScoring = true;
        }
    }

    private void endGame()
    {
        enableScoring = false;
        gameEnded = true;
        var isNew = setHighScore(score);
        Log.Info((isNew ? "SCORE: " : "BBB: ") + Digits(score) + " HS: " + Digits(retrieveHighScore()));
        refs.gameOverView.setScore(score, isNew);
    }

    private void updateScoreLabel() => refs.scoreLabel.SetNumber(score);

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    public sealed class References
    {
        public Text scoreLabel = null!;
        public Text endScore = null!;
        public GameOverView gameOverView = null!;

        /// <summary>Asked at the perk's end whether a finger is down.</summary>
        public GameManager gameManager = null!;
    }
}
