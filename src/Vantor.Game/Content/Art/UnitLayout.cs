using System.Numerics;

namespace Vantor.Game.Content.Art;

/// <summary>
/// How a vehicle or ship is put together from its pictures, in world units from the pivot of its
/// body with y up: the wheel picture and the axles it turns on, the radius it rolls on (a tank's
/// road wheels roll on their track, so theirs includes the track's thickness), the turning weapons
/// and where a tank's track band lies. The numbers come from the same constants the pictures are
/// drawn with, so parts placed by them sit where the drawing expects them.
/// </summary>
public sealed record UnitLayout(
    string Body,
    string? Wheel,
    float WheelRadius,
    IReadOnlyList<Vector2> Wheels,
    IReadOnlyList<UnitMount> Mounts,
    string? Track = null,
    Vector2 TrackAt = default);
