using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.Score;

/// <summary>
/// The lines under the game-over score: the stored best score and best depth, and the level this
/// round reached. Filled when the screen shows, a second after the death, by when the last hit's
/// depth has been stored.
/// </summary>
public sealed class GameOverRecords : Component
{
    public References refs = new();

    protected override void OnEnable()
    {
        refs.bestScoreLabel.text = refs.scoreManager.retrieveHighScore().ToString(CultureInfo.InvariantCulture);
        refs.bestDepthLabel.text = Depth.Text(Depth.MetresOfStoredDistance(refs.scoreManager.retrieveHighScoreDistance()));
        refs.levelLabel.text = refs.progression.getCurrentLevel().ToString(CultureInfo.InvariantCulture);
    }

    public sealed class References
    {
        public Text bestScoreLabel = null!;
        public Text bestDepthLabel = null!;
        public Text levelLabel = null!;
        public ScoreManager scoreManager = null!;
        public Progression progression = null!;
    }
}
