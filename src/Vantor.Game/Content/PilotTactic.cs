using System.Text.Json.Serialization;

namespace Vantor.Game.Content;

/// <summary>When the scripted pilot fires a weapon.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PilotTactic>))]
public enum PilotTactic
{
    /// <summary>Never.</summary>
    None,

    /// <summary>With the nose on a unit or an aircraft close ahead.</summary>
    Aim,

    /// <summary>Over a unit, leading it by the fall.</summary>
    Drop,

    /// <summary>Over a crowd of units.</summary>
    Crowd,

    /// <summary>With an aircraft locked.</summary>
    Lock,

    /// <summary>Now and then, and at once with a missile closing in.</summary>
    Decoy,
}
