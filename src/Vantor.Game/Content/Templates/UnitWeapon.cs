namespace Vantor.Game.Content.Templates;

/// <summary>Which weapon slot of a unit its turning mount fills; a unit's weapons all fire the one munition it carries.</summary>
public enum UnitWeapon
{
    /// <summary>Unarmed: its mounts are only pictures.</summary>
    None,

    /// <summary>A gun turret aimed at the player, firing shells.</summary>
    Turret,

    /// <summary>A missile launcher aimed at the player.</summary>
    Launcher,

    /// <summary>A missile launcher fixed at its mount's angle.</summary>
    StaticLauncher,
}
