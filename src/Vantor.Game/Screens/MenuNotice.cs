using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Graphics;
using Vantor.Engine.UI;
using Vantor.Game.Data;

namespace Vantor.Game.Screens;

/// <summary>
/// Shows on the menu the program's one-time notices (<see cref="GameServices.Notices"/>: "progress is not being
/// saved: …", "playing offline: …"): a panel under the title with one line per notice, hidden while
/// there is none. A notice that arrives while the menu is up joins the panel at once.
/// </summary>
public sealed class MenuNotice : Component
{
    public const float LineHeight = 30f;
    public const float FontSize = 24f;
    private const float Padding = 14f;
    private static readonly Vector2 PanelAt = new(0, 160);
    private const float PanelWidth = 1160f;

    public GameObject panelObj = null!;
    public Image panelImage = null!;
    public Text textNotice = null!;

    private readonly List<string> shown = [];

    /// <summary>The notices this menu shows, oldest first.</summary>
    public IReadOnlyList<string> Shown => shown;

    /// <summary>Builds the panel under the title of a screen's canvas and the component that fills it.</summary>
    public static MenuNotice AddTo(GameObject canvas, Sprite? panelSprite)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = new GameObject("Notices");
        panel.Transform.LocalPosition = new Vector3(PanelAt, 0);
        var image = panel.AddComponent(new Image
        {
            Sprite = panelSprite,
            Sliced = panelSprite is not null,
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(PanelWidth, LineHeight + 2 * Padding),
            Color = UiFactory.PanelColor,
            RaycastTarget = false,
        });
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var text = UiFactory.Label(panel, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, FontSize, new Vector2(PanelWidth - 2 * Padding, LineHeight), UiFactory.Accent);
        text.RaycastTarget = false;
        return panel.AddComponent(new MenuNotice { panelObj = panel, panelImage = image, textNotice = text });
    }

    public override void Start()
    {
        panelObj.SetActive(false);
        TakeWaiting();
    }

    public override void Update()
    {
        if (World.Service<Storage>()?.services.Notices.HasWaiting == true)
        {
            TakeWaiting();
        }
    }

    private void TakeWaiting()
    {
        var taken = World.Service<Storage>()?.services.Notices.Take() ?? [];
        if (taken.Length == 0)
        {
            return;
        }
        shown.AddRange(taken);
        textNotice.Value = string.Join('\n', shown);
        float height = shown.Count * LineHeight;
        textNotice.Size = new Vector2(textNotice.Size.X, height);
        panelImage.Size = new Vector2(PanelWidth, height + 2 * Padding);
        panelObj.SetActive(true);
    }
}
