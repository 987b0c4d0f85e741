using Vantor.Engine;
using UiText = Vantor.Engine.UI.Text;

namespace Vantor.Game.Localization;

/// <summary>Keeps its object's label showing one text of <see cref="TextTable"/> in the current language.</summary>
public sealed class LocalizedText : Component
{
    private int shownVersion = -1;
    private UiText? label;

    public TextId id;

    /// <summary>The values for the text's {0}-style holes, read at every refresh; none for a text without holes.</summary>
    public Func<World, object[]>? values;

    public override void Awake() => Refresh();

    // Again before the first frame: the values may have been given after creation, and keys rebound since.
    public override void Start() => Refresh();

    public override void OnEnable()
    {
        if (gameObject.World is not null)
        {
            Refresh();
        }
    }

    public override void Update()
    {
        if (shownVersion != TextTable.Version)
        {
            Refresh();
        }
    }

    /// <summary>Shows another text from now on.</summary>
    public void Show(TextId text)
    {
        id = text;
        shownVersion = -1;
        Refresh();
    }

    private void Refresh()
    {
        label ??= GetComponent<UiText>();
        if (label is not null)
        {
            label.Value = values is null ? TextTable.Get(id) : TextTable.Format(id, values(World));
        }
        shownVersion = TextTable.Version;
    }
}
