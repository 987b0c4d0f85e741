namespace Vantor.Game.Content;

/// <summary>Where the pieces of the battlefield lie, as authored in "battlefield.json".</summary>
public sealed class BattlefieldLayout
{
    public const string ResourceName = "battlefield.json";

    public float seaLevel;
    public float roadTop;
    public float roadDrawnAbove;
    public float landTop;
    public float groundLeft;
    public float groundRight;
    public float groundThickness;
    public float seaDepth;
    public float cityLeft;
    public CameraStart cameraStart = new();
    public CloudPlace[] clouds = [];
    public Place sun = new();

    /// <summary>The storm over the city: its clouds, its rain and its lightning.</summary>
    public StormPlace storm = new();

    /// <summary>The lighthouse on the point between the city and the battlefield, at its foot.</summary>
    public Place lighthouse = new();

    /// <summary>Aviation lamps on the city's masts, blinking while the run lasts.</summary>
    public Place[] cityLights = [];

    public static BattlefieldLayout LoadDefault()
    {
        var layout = DataFile.ReadBuiltIn<BattlefieldLayout>(ResourceName);
        if (layout.groundRight <= layout.groundLeft || layout.roadTop <= layout.seaLevel)
        {
            throw new Data.GameDataException($"{ResourceName}: the ground must run left to right and the road must lie above the sea.");
        }
        return layout;
    }

    public sealed class Place
    {
        public float x;
        public float y;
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
