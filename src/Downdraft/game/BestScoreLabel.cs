using System.Globalization;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Game;

/// <summary>Shows the stored best score on a menu label, read once before its first frame.</summary>
public sealed class BestScoreLabel : Component
{
    public ScoreManager scoreManager = null!;

    public Text label = null!;

    public string prefix = "BEST ";

    protected override void Start() => label.text = prefix + scoreManager.getHighScore().ToString(CultureInfo.InvariantCulture);
}
