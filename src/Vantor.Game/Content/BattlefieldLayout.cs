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

    public sealed class CloudPlace
    {
        public float x;
        public float y;
        public float scale = 1;
        public int picture;
    }
}
