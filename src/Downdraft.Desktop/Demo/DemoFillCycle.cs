using Downdraft.Platform;

namespace Downdraft.Desktop.Demo;

/// <summary>Fills its image over two seconds, again and again.</summary>
public sealed class DemoFillCycle : Component
{
    public float seconds = 2f;

    protected override void Update()
    {
        var image = gameObject.GetComponent<Image>();
        if (image is not null)
        {
            image.fillAmount = (float)(Time.time % seconds / seconds);
        }
    }
}
