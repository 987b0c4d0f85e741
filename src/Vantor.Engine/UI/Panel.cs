namespace Vantor.Engine.UI;

/// <summary>A widget that draws nothing: a frame that places and carries its children.</summary>
public sealed class Panel : Widget
{
    public Panel()
    {
        RaycastTarget = false;
    }
}
