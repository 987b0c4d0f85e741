/*
 * Holds the shared colours as get-only static properties, set once when the type is initialised
 * and only read after that. Drawing code hands an entry to a canvas, where the implicit conversion
 * in Paint turns it into a solid fill, or derives lighter, darker and see-through variants from it
 * at the call site. No initialiser reads another entry, so their order is free, but a changed
 * value reaches all drawing that names it.
 */
using Vantor.Engine.Graphics;

namespace Vantor.Game.Content.Art;

/// <summary>The colours the game's art is drawn in, so that every picture belongs to the same world.</summary>
public static class Palette
{
    /// <summary>
    /// From here to SkyHorizon all three hex pairs rise at each step (first pair 2C, 4C, 86, D9),
    /// so the run lightens steadily; an edit that breaks this order breaks the ramp.
    /// </summary>
    public static Rgba SkyTop { get; } = Rgba.Hex("2C6CC0");
    public static Rgba SkyHigh { get; } = Rgba.Hex("4C8BD6");
    public static Rgba SkyMid { get; } = Rgba.Hex("86BBE9");
    public static Rgba SkyHorizon { get; } = Rgba.Hex("D9ECF4");
    public static Rgba Haze { get; } = Rgba.Hex("F3EEDD");

    public static Rgba SunCore { get; } = Rgba.Hex("FFFCEF");
    public static Rgba SunRim { get; } = Rgba.Hex("FFE7A6");
    public static Rgba SunGlow { get; } = Rgba.Hex("FFD47E");

    public static Rgba CloudLight { get; } = Rgba.Hex("FFFFFF");
    public static Rgba CloudShade { get; } = Rgba.Hex("BFD0E4");
    public static Rgba CloudDeep { get; } = Rgba.Hex("9FB5D1");

    public static Rgba FarHillTop { get; } = Rgba.Hex("9CC0BC");
    public static Rgba FarHillBottom { get; } = Rgba.Hex("86AEAD");
    public static Rgba NearHillTop { get; } = Rgba.Hex("8AA64E");
    public static Rgba NearHillBottom { get; } = Rgba.Hex("6C8A3C");
    public static Rgba Foliage { get; } = Rgba.Hex("5B7A35");
    public static Rgba FoliageDark { get; } = Rgba.Hex("4A672C");

    public static Rgba Grass { get; } = Rgba.Hex("7BA23A");
    public static Rgba GrassLight { get; } = Rgba.Hex("A3C758");
    public static Rgba GrassDark { get; } = Rgba.Hex("5F8530");
    public static Rgba SoilTop { get; } = Rgba.Hex("B98A4B");
    public static Rgba Soil { get; } = Rgba.Hex("A27640");
    public static Rgba SoilDeep { get; } = Rgba.Hex("7D5A32");
    public static Rgba Pebble { get; } = Rgba.Hex("C9A56E");

    public static Rgba Asphalt { get; } = Rgba.Hex("4A4F57");
    public static Rgba AsphaltDark { get; } = Rgba.Hex("3A3E45");
    public static Rgba Kerb { get; } = Rgba.Hex("B9B8AE");
    public static Rgba RoadMark { get; } = Rgba.Hex("F3E3B5");

    /// <summary>
    /// The three sea tones run the other way, with all pairs falling from SeaTop to SeaDeep
    /// (22A3A6, 137486, 0B3F5C).
    /// </summary>
    public static Rgba SeaTop { get; } = Rgba.Hex("22A3A6");
    public static Rgba SeaMid { get; } = Rgba.Hex("137486");
    public static Rgba SeaDeep { get; } = Rgba.Hex("0B3F5C");
    public static Rgba SeaGlint { get; } = Rgba.Hex("7FDCD3");
    public static Rgba Foam { get; } = Rgba.Hex("F1FFFB");

    public static Rgba Sand { get; } = Rgba.Hex("E8CF96");
    public static Rgba SandShade { get; } = Rgba.Hex("D2B57A");
    public static Rgba WetSand { get; } = Rgba.Hex("B99D68");

    public static Rgba CityBack { get; } = Rgba.Hex("56657A");
    public static Rgba CityMid { get; } = Rgba.Hex("3C4655");
    public static Rgba CityFront { get; } = Rgba.Hex("2A313B");
    public static Rgba WindowLit { get; } = Rgba.Hex("FFD27C");
    public static Rgba WindowWarm { get; } = Rgba.Hex("FFEBB8");
    public static Rgba WindowDark { get; } = Rgba.Hex("1E242C");
    public static Rgba Beacon { get; } = Rgba.Hex("FF5A4A");

    /// <summary>
    /// Pickup badges lay this at 0.9 alpha as a disc of radius 47 under a face of radius 43, which
    /// leaves a rim four pixels wide.
    /// </summary>
    public static Rgba Navy { get; } = Rgba.Hex("0E1A30");
    public static Rgba NavyLight { get; } = Rgba.Hex("1B2F52");
    public static Rgba NavyEdge { get; } = Rgba.Hex("3E5F92");
    /// <summary>
    /// Shared by the cannon badge's face and the second and fourth gores of the supply canopy, so a
    /// change recolours both.
    /// </summary>
    public static Rgba Amber { get; } = Rgba.Hex("F2B13A");
    public static Rgba AmberLight { get; } = Rgba.Hex("FFD77E");
    public static Rgba AmberDeep { get; } = Rgba.Hex("D98A1C");
    /// <summary>
    /// Pickup glyphs use Rgba.White directly, so changing this entry leaves them white.
    /// </summary>
    public static Rgba Text { get; } = Rgba.White;

    /// <summary>
    /// Colours the supply crate's band, on which the KhakiLight arrows must stay readable.
    /// </summary>
    public static Rgba Olive { get; } = Rgba.Hex("6F7D3C");
    public static Rgba OliveLight { get; } = Rgba.Hex("97A65A");
    public static Rgba OliveDark { get; } = Rgba.Hex("4B5628");
    public static Rgba Khaki { get; } = Rgba.Hex("C4A76A");
    public static Rgba KhakiLight { get; } = Rgba.Hex("E2CB92");
    public static Rgba KhakiDark { get; } = Rgba.Hex("8F7647");
    public static Rgba Slate { get; } = Rgba.Hex("61707E");
    public static Rgba SlateLight { get; } = Rgba.Hex("8898A6");
    public static Rgba SlateDark { get; } = Rgba.Hex("414C58");
    public static Rgba Gunmetal { get; } = Rgba.Hex("3A4048");
    public static Rgba Tyre { get; } = Rgba.Hex("2A2C30");
    /// <summary>
    /// Outlines the canopy and crate, and also fills the dark dashes on the nuke badge.
    /// </summary>
    public static Rgba Ink { get; } = Rgba.Hex("1A1E16");
    public static Rgba Glass { get; } = Rgba.Hex("A4D4E4");
    public static Rgba Lamp { get; } = Rgba.Hex("FFE8A3");
    public static Rgba TailLamp { get; } = Rgba.Hex("E5483A");

    public static Rgba ShipGrey { get; } = Rgba.Hex("9DA9B4");
    public static Rgba ShipGreyDark { get; } = Rgba.Hex("6D7985");
    public static Rgba ShipDeck { get; } = Rgba.Hex("5A646E");
    public static Rgba BootTop { get; } = Rgba.Hex("2D3238");
    public static Rgba ShipBottom { get; } = Rgba.Hex("8A4A3C");

    public static Rgba TracerHot { get; } = Rgba.Hex("FFF6D8");
    public static Rgba Tracer { get; } = Rgba.Hex("FFC247");
    public static Rgba EnemyTracer { get; } = Rgba.Hex("FF5040");
    public static Rgba Flame { get; } = Rgba.Hex("FF9A2E");
    public static Rgba FlameDeep { get; } = Rgba.Hex("E0461E");
    /// <summary>
    /// The nuke badge's ring has 16 segments: even ones take this colour and odd ones Ink, giving
    /// eight of each, so the pair needs strong contrast.
    /// </summary>
    public static Rgba Hazard { get; } = Rgba.Hex("F4C430");
    public static Rgba Alert { get; } = Rgba.Hex("D8352C");
}
