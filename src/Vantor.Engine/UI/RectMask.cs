namespace Vantor.Engine.UI;

/// <summary>
/// Clips the widgets below its object to its own widget's rectangle on the screen (the rectangle that holds
/// it upright): what lies outside is neither drawn nor hit. Masks inside masks clip to both.
/// </summary>
public sealed class RectMask : Component
{
}
