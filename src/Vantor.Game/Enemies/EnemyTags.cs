namespace Vantor.Game.Enemies;

/// <summary>The tags of enemy aircraft, by which munitions find the component they hurt.</summary>
public static class EnemyTags
{
    /// <summary>A fighter's object, carrying <see cref="EnemyPlane"/>.</summary>
    public const string Aircraft = "enemyAircraft";

    /// <summary>A helicopter's object, carrying <see cref="EnemyHelicopter"/>.</summary>
    public const string Helicopter = "enemyHelicopter";
}
