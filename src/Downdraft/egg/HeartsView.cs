using Downdraft.Platform;

namespace Downdraft.Egg;

/// <summary>Shows the egg's hearts as a row of full and empty pictures.</summary>
public sealed class HeartsView : Component
{
    public Rock rock = null!;

    public List<Image> hearts = [];

    public Sprite full = null!;

    public Sprite empty = null!;

    protected override void Update()
    {
        for (var i = 0; i < hearts.Count; i++)
        {
            hearts[i].sprite = i < rock.hearts ? full : empty;
        }
    }
}
