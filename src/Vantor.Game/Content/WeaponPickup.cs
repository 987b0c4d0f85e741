using System.Text.Json.Serialization;

namespace Vantor.Game.Content;

/// <summary>What a weapon's pickup adds, each up to the plane's capacity.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WeaponPickup>))]
public enum WeaponPickup
{
    /// <summary>One round more in every burst (the stock's max).</summary>
    Burst,

    /// <summary>One round more carried: the max and the stock together.</summary>
    Carried,

    /// <summary>One round more in stock.</summary>
    Stock,
}
