namespace Vantor.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its widgets are laid out in screen units (origin top-left,
/// y down) over the whole virtual screen. Canvases with a higher <see cref="SortOrder"/> draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public override void OnEnable() => World.Ui.Add(this);

    public override void OnDisable() => World.Ui.Remove(this);
}
