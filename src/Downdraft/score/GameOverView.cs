using Downdraft.Platform;

namespace Downdraft.Score;

/// <summary>The game-over screen's final score, under one of two headings: ordinary or new best.</summary>
public sealed class GameOverView : Component
{
    public References refs = new();

    /// <summary>Works whether or not the screen is shown yet; the game flow shows it a second after the death.</summary>
    public void setScore(int score, bool isNewHighScore)
    {
        refs.scorePanel.SetActive(false);
        refs.highScorePanel.SetActive(false);
        refs.scoreValueLabel.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (isNewHighScore ? refs.highScorePanel : refs.scorePanel).SetActive(true);
    }

    public sealed class References
    {
        public Text scoreValueLabel = null!;
        public GameObject scorePanel = null!;
        public GameObject highScorePanel = null!;
    }
}
