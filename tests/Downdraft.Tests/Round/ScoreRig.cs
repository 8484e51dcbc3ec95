/*
 * Builds the score keeper with the text labels and panels it writes to, either alone for the score
 * tests or as part of RoundRig. The view is made first because the keeper's references point to
 * it. The keeper's link to a GameManager is left unset here; RoundRig fills it in.
 */
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Tests.Round;

/// <summary>The score keeper with its HUD label and the game-over view, wired as the game scene wires them.</summary>
internal sealed class ScoreRig
{
    public ScoreManager score = null!;
    public GameOverView view = null!;
    public Text scoreLabel = null!;
    public Text valueLabel = null!;
    public GameObject scorePanel = null!;
    public GameObject highScorePanel = null!;

    public static ScoreRig Build(Scene scene)
    {
        var rig = new ScoreRig();
        var hud = scene.CreateObject("ScoreLabel");
        rig.scoreLabel = hud.AddComponent<Text>();
        // A text that no score produces, so a test can see whether the label has been redrawn yet.
        rig.scoreLabel.text = "authored";

        var over = scene.CreateObject("GameOverView");
        rig.valueLabel = over.AddChild("Value").AddComponent<Text>();
        rig.scorePanel = over.AddChild("ScorePanel");
        rig.highScorePanel = over.AddChild("HighScorePanel");
        rig.view = over.AddComponent<GameOverView>();
        rig.view.refs.scoreValueLabel = rig.valueLabel;
        rig.view.refs.scorePanel = rig.scorePanel;
        rig.view.refs.highScorePanel = rig.highScorePanel;

        rig.score = scene.CreateObject("ScoreManager").AddComponent<ScoreManager>();
        rig.score.refs.scoreLabel = rig.scoreLabel;
        // Has no field in the rig; a test that needs this label reaches it through the keeper's
        // references.
        rig.score.refs.endScore = over.AddChild("EndScore").AddComponent<Text>();
        rig.score.refs.gameOverView = rig.view;
        return rig;
    }

    /// <summary>Which heading the game-over view shows: "score", "best", both or none.</summary>
    public string Heading => (scorePanel.activeSelf, highScorePanel.activeSelf) switch
    {
        (true, false) => "score",
        (false, true) => "best",
        (true, true) => "both",
        _ => "none",
    };
}
