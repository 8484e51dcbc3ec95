using System.Globalization;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Score;

/// <summary>The in-round HUD of the level: its number, the best score and the progress bar that <see cref="Progression"/> fills.</summary>
public sealed class ProgressionUI : Component
{
    public References refs = new();

    /// <summary>Called after each level completion with the new level; the step is not shown.</summary>
    public void updateProgressionContinuously(int currentStep, LevelData data) =>
        refs.levelLabel.text = "LVL " + data.level.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        refs.levelLabel.text = "LVL 1";

        // Read once: the label keeps the best of the round's start while the running score passes it.
        refs.highScoreLabel.text = refs.scoreManager.retrieveHighScore().ToString(CultureInfo.InvariantCulture);
        refs.progressionSlider.fillAmount = 0f;
    }

    public sealed class References
    {
        public Image highScoreIcon = null!;
        public Image levelIcon = null!;
        public Text roundScoreLabel = null!;
        public Text highScoreLabel = null!;
        public Text levelLabel = null!;

        /// <summary>The level progress bar; its fill is written every frame by <see cref="Progression"/>.</summary>
        public Image progressionSlider = null!;
        public ScoreManager scoreManager = null!;
    }
}
