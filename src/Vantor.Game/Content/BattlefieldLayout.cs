namespace Vantor.Game.Content;

/// <summary>
/// Where the pieces of a level's battlefield lie, as authored in its battlefield file ("battlefield.json" for
/// level 1): the flight area, the player's start, the sea and city lines, the ground and the scenery layers.
/// </summary>
public sealed class BattlefieldLayout
{
    public const string ResourceName = "battlefield.json";

    /// <summary>The sea's surface, the one sea line: aircraft and munitions below it are in the water.</summary>
    public float seaLevel;

    /// <summary>
    /// A ground or sea unit is in the water once its body's centre is this far below <see cref="seaLevel"/>: a hull
    /// rides with its centre above the surface, and a wreck settling in the swell dips a little before it sinks.
    /// </summary>
    public float unitSinkDepth;

    /// <summary>Where a ground or sea unit's body centre is in the water.</summary>
    public float UnitSeaLine => seaLevel - unitSinkDepth;
    public float roadTop;
    public float roadDrawnAbove;
    public float landTop;
    public float groundLeft;
    public float groundRight;
    public float groundThickness;
    public float seaDepth;
    public float cityLeft;

    /// <summary>Left of this line a ground or sea unit keeps the city alert on.</summary>
    public float cityAlertLine;

    /// <summary>Left of this line a ground or sea unit has reached the city.</summary>
    public float cityLine;

    /// <summary>Where the arrow to the city points, at the city's centre.</summary>
    public Place cityMarker = new();

    /// <summary>The plane must stay within left ≤ x ≤ right and y ≤ top; below is the sea.</summary>
    public FlightArea flightArea = new();

    /// <summary>Where the player's plane is cloned when the run starts.</summary>
    public Place playerStart = new();

    public CameraStart cameraStart = new();
    public CloudPlace[] clouds = [];
    public Place sun = new();

    /// <summary>The storm over the city: its clouds, its rain and its lightning; a level without one leaves it out.</summary>
    public StormPlace? storm;

    /// <summary>The lighthouse on the point between the city and the battlefield, at its foot; a level without one leaves it out.</summary>
    public Place? lighthouse;

    /// <summary>Aviation lamps on the city's masts, blinking while the run lasts.</summary>
    public Place[] cityLights = [];

    public static BattlefieldLayout LoadDefault() => Load(GameContent.OpenData(ResourceName), ResourceName);

    /// <summary>Reads and checks a battlefield file; <paramref name="source"/> names it in the error of a bad one.</summary>
    public static BattlefieldLayout Load(Stream stream, string source)
    {
        using (stream)
        {
            var layout = DataFile.Read<BattlefieldLayout>(stream, source);
            layout.Check(source);
            return layout;
        }
    }

    private void Check(string source)
    {
        Require(source, groundRight > groundLeft, "groundRight", "must lie right of groundLeft");
        Require(source, roadTop > seaLevel, "roadTop", "must lie above seaLevel");
        Require(source, unitSinkDepth >= 0 && unitSinkDepth < 1, "unitSinkDepth", "must be at least 0 and below 1");
        Require(source, flightArea.right > flightArea.left, "flightArea.right", "must lie right of flightArea.left");
        Require(source, flightArea.top > seaLevel, "flightArea.top", "must lie above seaLevel");
        Require(source, flightArea.left >= groundLeft && flightArea.right <= groundRight, "flightArea", "must lie within groundLeft and groundRight");
        Require(source, playerStart.x >= flightArea.left && playerStart.x <= flightArea.right && playerStart.y > seaLevel && playerStart.y <= flightArea.top,
            "playerStart", "must lie inside the flight area, above the sea");
        Require(source, cityLine < cityAlertLine, "cityLine", "must lie left of cityAlertLine");
        Require(source, cityLine > groundLeft, "cityLine", "must lie right of groundLeft, so units reach it on the ground");
        Require(source, cameraStart.size > 0, "cameraStart.size", "must be above 0");
        Require(source, storm is null || (storm.right > storm.left && storm.boltMin > 0 && storm.boltMax >= storm.boltMin && storm.boltFlash > 0),
            "storm", "must run left to right, with boltMin above 0, boltMax at least boltMin and boltFlash above 0");
    }

    private static void Require(string source, bool holds, string field, string rule)
    {
        if (!holds)
        {
            throw new Data.GameDataException($"{source}: {field} {rule}.");
        }
    }

    public sealed class Place
    {
        public float x;
        public float y;
    }

    public sealed class FlightArea
    {
        public float left;
        public float right;
        public float top;
    }

    public sealed class CameraStart
    {
        public float x;
        public float y;
        public float size = 6;
    }

    public sealed class StormPlace
    {
        public float left;
        public float right;
        public float cloudY;
        public float boltFirst;
        public float boltMin;
        public float boltMax;
        public float boltFlash;
    }

    public sealed class CloudPlace
    {
        public float x;
        public float y;
        public float scale = 1;
        public int picture;
    }
}
