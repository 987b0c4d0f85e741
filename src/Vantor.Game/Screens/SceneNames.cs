/*
 * Holds the scene names as shared constants, which screens such as PlaneSelect pass to
 * FadeIn.Change when they switch scenes.
 */
namespace Vantor.Game.Screens;

/// <summary>The names scenes are loaded by.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string PlaneSelect = "PlaneSelect";
    public const string AdPlayer = "AdPlayer";
    public const string Game = "Game";
    public const string Leaderboard = "Leaderboard";
    public const string Settings = "Settings";
}
