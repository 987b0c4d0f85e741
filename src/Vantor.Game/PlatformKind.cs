namespace Vantor.Game;

/// <summary>The kind of platform the game runs on, as the backend is told it.</summary>
public enum PlatformKind
{
    Other,
    Android,
    IOS,
}
