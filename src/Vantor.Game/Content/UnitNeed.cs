namespace Vantor.Game.Content;

/// <summary>A unit name a template looks up in the unit table, and whether the unit carries a weapon (which needs a firing interval).</summary>
public readonly record struct UnitNeed(string Name, bool Armed);
