namespace Vantor.Game.Localization;

/// <summary>The languages the game's texts are written in.</summary>
public enum Language
{
    Chinese,
    English,
}
