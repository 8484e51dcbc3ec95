using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Shell;

/// <summary>
/// A menu panel in the game-over panel's style: a shade over everything, the dark panel, a
/// heading, and its items stacked under it. A panel composes its items once; each time it comes
/// on top it says which are offered and lays them out again, so hidden ones leave no gap.
/// </summary>
public abstract class ShellPanel
{
    public const float Width = 900f;
    private const float HeadingRoom = 250f;
    private const float BottomRoom = 70f;

    private readonly List<ShellItem> items = [];
    private readonly List<float> heights = [];
    private UiBuilder ui = null!;
    private Image panel = null!;
    private Text heading = null!;

    protected ShellPanel(string name, string title)
    {
        Name = name;
        Title = title;
        Navigator = new FocusNavigator(items);
    }

    public string Name { get; }

    public string Title { get; }

    public GameObject Root { get; private set; } = null!;

    public IReadOnlyList<ShellItem> Items => items;

    public FocusNavigator Navigator { get; }

    /// <summary>The panel's own objects go under this (its centre is the panel's).</summary>
    protected GameObject Body { get; private set; } = null!;

    protected ShellRoot Shell { get; private set; } = null!;

    private protected UiBuilder Ui => ui;

    /// <summary>Room the panel keeps under the heading for content of its own, above the items.</summary>
    protected virtual float ContentHeight => 0f;

    /// <summary>The heading's size; a long heading takes a smaller one so it stays on one line.</summary>
    protected virtual float HeadingSize => 110f;

    /// <summary>The item the focus goes to when the panel opens; the first shown one when null.</summary>
    protected virtual ShellItem? DefaultFocus => null;

    /// <summary>While true the panel takes every key itself (<see cref="TakeKeys"/>) and the menus' own keys wait.</summary>
    public virtual bool TakesAllKeys => false;

    internal void Build(ShellRoot shell, UiBuilder builder, GameObject canvas)
    {
        Shell = shell;
        ui = builder;
        Root = UiBuilder.Rect(canvas, Name, 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        UiBuilder.Panel(Root, "Shade", new RgbaColor(0.05f, 0.06f, 0.16f, 0.72f), 0f, 0f, 4000f, 4000f);
        panel = builder.Image(Root, "Panel", "panel", 0f, 0f, Width, 600f);
        // Opaque: the game-over lines behind a panel must not show through its rows.
        panel.color = new RgbaColor(1f, 1f, 1f, 1f);
        Body = panel.gameObject;
        heading = UiBuilder.Label(Body, "Heading", Title, 0f, 0f, HeadingSize, 820f);
        Compose();
        Root.SetActive(false);
    }

    /// <summary>Called when the panel comes on top: offer the items that apply now and show current values.</summary>
    public virtual void Opened()
    {
    }

    /// <summary>Shows another heading (the pause menu's outside a round).</summary>
    protected void SetHeading(string text) => heading.text = text;

    /// <summary>Escape or B on this panel; true when it dealt with it, else the panel closes.</summary>
    public virtual bool Back() => false;

    /// <summary>Every frame while <see cref="TakesAllKeys"/>: the keys pressed this frame.</summary>
    public virtual void TakeKeys(Platform.Input input)
    {
    }

    /// <summary>Puts the panel up; <paramref name="returning"/> when a panel over it closed, so the focus stays on the item that opened that one.</summary>
    internal void Show(bool returning = false)
    {
        Opened();
        Layout();
        foreach (var item in items)
        {
            item.Refresh();
        }

        Navigator.Reset(returning ? Navigator.Focused ?? DefaultFocus : DefaultFocus, Shell.Engine.Input.pointerPosition);
        Root.SetActive(true);

        // A short pop on real time: the game is paused, the menus' own motion is not.
        Body.transform.localScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        Shell.Engine.Tweens.ScaleTo(Body.transform, 1f, 0.16f).SetEase(Ease.OutBack).SetTarget(Body).SetRunsInGamePause();
    }

    /// <summary>Lays out the items shown, top to bottom, and sizes the panel round them.</summary>
    protected void Layout()
    {
        var total = HeadingRoom + ContentHeight + BottomRoom;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Root.SetActive(items[i].Visible);
            if (items[i].Visible)
            {
                total += heights[i];
            }
        }

        panel.rectTransform!.height = total;
        var top = total / 2f;
        heading.transform.localPosition = new System.Numerics.Vector3(0f, top - 130f, 0f);
        var y = top - HeadingRoom - ContentHeight;
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].Visible)
            {
                continue;
            }

            var p = items[i].Root.transform.localPosition;
            items[i].Root.transform.localPosition = p with { Y = y - (heights[i] / 2f) };
            y -= heights[i];
        }
    }

    /// <summary>The top of the room kept for <see cref="ContentHeight"/>, in the panel's units.</summary>
    protected float ContentTop => (panel.rectTransform!.height / 2f) - HeadingRoom;

    protected abstract void Compose();

    /// <summary>A button in the game's style (the green one of "play again").</summary>
    protected ShellItem Button(string name, string label, Action activate)
    {
        var root = ui.Image(Body, name, "button", 0f, 0f, 600f, 124f).gameObject;
        var ring = ui.Image(root, "Focus", "focus_ring", 0f, 0f, 650f, 160f, active: false).gameObject;
        var text = UiBuilder.Label(root, "Label", label, 0f, 4f, 64f, 560f);
        return Add(new ShellItem(root, ring, text, null) { Activated = activate }, 150f);
    }

    /// <summary>A setting: its name on the left, its value on the right, changed with the arrows.</summary>
    protected ShellItem Row(string name, string label, Func<string> value, Action<int>? adjust, Action? activate = null)
    {
        var root = UiBuilder.Panel(Body, name, new RgbaColor(1f, 1f, 1f, 0.1f), 0f, 0f, 800f, 104f).gameObject;
        var ring = ui.Image(root, "Focus", "focus_ring", 0f, 0f, 836f, 136f, active: false).gameObject;
        var text = UiBuilder.Label(root, "Label", label, -370f, 0f, 54f, 460f, TextAlignment.Left);
        text.rectTransform!.pivot = new System.Numerics.Vector2(0f, 0.5f);
        var shown = UiBuilder.Label(root, "Value", "", 370f, 0f, 54f, 330f, TextAlignment.Right);
        shown.rectTransform!.pivot = new System.Numerics.Vector2(1f, 0.5f);
        shown.color = Palette.Gold;
        return Add(new ShellItem(root, ring, text, shown) { ValueText = value, Adjusted = adjust, Activated = activate }, 122f);
    }

    private ShellItem Add(ShellItem item, float height)
    {
        items.Add(item);
        heights.Add(height);
        return item;
    }
}
