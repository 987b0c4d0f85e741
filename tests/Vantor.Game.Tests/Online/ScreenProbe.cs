using Vantor.Engine;

namespace Vantor.Game.Tests.Online;

/// <summary>A bare component that stands in for the screen whose routines carry the requests.</summary>
internal sealed class ScreenProbe : Component
{
}
