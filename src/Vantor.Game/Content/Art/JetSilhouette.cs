namespace Vantor.Game.Content.Art;

/// <summary>
/// The game's emblem jet seen from above: swept wings and tailplanes, nose along +x, about 214
/// units long and 172 across, centred near the origin. The title and the application icon share it.
/// </summary>
internal static class JetSilhouette
{
    public static Shape Body() => new Shape()
        .Add(Shape.SolidPolygon(new(104, 0), new(74, -8), new(-78, -9), new(-100, -6), new(-100, 6), new(-78, 9), new(74, 8)))
        .Add(Shape.SolidPolygon(new(30, -7), new(-46, -86), new(-70, -86), new(-40, -7)))
        .Add(Shape.SolidPolygon(new(30, 7), new(-46, 86), new(-70, 86), new(-40, 7)))
        .Add(Shape.SolidPolygon(new(-64, -7), new(-96, -38), new(-110, -38), new(-96, -7)))
        .Add(Shape.SolidPolygon(new(-64, 7), new(-96, 38), new(-110, 38), new(-96, 7)));

    /// <summary>The light line along the top of the fuselage.</summary>
    public static Shape Spine() => Shape.SolidPolygon(new(96, 0), new(70, -3), new(-80, -3), new(-80, 3), new(70, 3));
}
