namespace Vantor.Game.Data;

/// <summary>
/// The statistics row of a unit or plane type and, as a copy, a unit's live state:
/// a unit's current hit points are the <see cref="hp"/> of its own copy.
/// </summary>
public sealed class StatsObj
{
    public string name = "";
    public string desc = "";
    public float unlockScore;
    public float hp;
    public float speed;
    public int capacity;
    public int score;
    public float rof;
    public float range;
    public float fireSpeed;
    public int engineId;

    /// <summary>A record of its own with the same values, for a unit to change.</summary>
    public StatsObj Copy() => (StatsObj)MemberwiseClone();
}
