using Vantor.Engine;
using UiText = Vantor.Engine.UI.Text;

namespace Vantor.Game.Localization;

/// <summary>Keeps its object's label showing one text of <see cref="TextTable"/> in the current language.</summary>
public sealed class LocalizedText : Component
{
    private int shownVersion = -1;
    private UiText? label;

    public TextId id;

    public override void Awake() => Refresh();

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
            label.Value = TextTable.Get(id);
        }
        shownVersion = TextTable.Version;
    }
}
