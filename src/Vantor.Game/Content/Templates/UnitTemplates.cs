using Vantor.Engine;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Game.Content.Art;

namespace Vantor.Game.Content.Templates;

/// <summary>Every enemy unit template of the game, by the name the level's spawners list it under: vehicles, ships and aircraft.</summary>
public sealed class UnitTemplates
{
    /// <summary>Every unit name that looks up its row in the unit table, for the data check at start.</summary>
    public static IReadOnlyList<UnitNeed> Units { get; } = [.. VehicleTemplates.Units, .. ShipTemplates.Units, .. AircraftTemplates.Units];

    /// <summary>Unit names the spawners may release that have no row of their own.</summary>
    public static IReadOnlyList<string> RowlessUnits => AircraftTemplates.RowlessUnits;

    public UnitTemplates(GameArt art, CollisionLayers layers, MunitionTemplates munitions, AudioClip? rotorSound = null, AudioClip? diveSound = null)
    {
        Vehicles = new VehicleTemplates(art, layers, munitions);
        Ships = new ShipTemplates(art, layers, munitions);
        Aircraft = new AircraftTemplates(art, layers, munitions, rotorSound, diveSound);
        var all = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var family in new[] { Vehicles.All(), Ships.All(), Aircraft.All() })
        {
            foreach (var (name, template) in family)
            {
                all.Add(name, template);
            }
        }
        All = all;
    }

    public VehicleTemplates Vehicles { get; }

    public ShipTemplates Ships { get; }

    public AircraftTemplates Aircraft { get; }

    /// <summary>Every unit template by name.</summary>
    public IReadOnlyDictionary<string, Template> All { get; }
}
