namespace Overcity.Game.City.Layout;

/// <summary>The city's measures in metres: one place to change how wide a lane or how high a kerb is.</summary>
public static class CityMetrics
{
    public const int GridCells = 9;              // blocks along each side (the park takes four)
    public const float MinBlockPitch = 70f, MaxBlockPitch = 88f;
    public const float LaneWidth = 3.5f, ParkingWidth = 2.4f, MedianHalfWidth = 0.6f;
    public const float StreetSidewalk = 4.5f, AvenueSidewalk = 6f;
    public const float SidewalkTop = 0.15f;      // the kerb people step up onto
    public const float CrossingWidth = 3.2f;     // a zebra from the junction box outwards
    public const float StopLineGap = 0.8f;       // between the zebra and the stop line
    public const float PromenadeWidth = 16f;
    public const float WaterLevel = -0.9f;
    public const float TallestBuilding = 196f;   // under the minimap camera at 200 m
    public const float EntranceStep = 1.5f;
    public const float MarkerHeight = 0.5f;      // pedestrian markers float this far above the walkway
    public const float ParkedSpacing = 6.2f;
    public const float WayPointMax = 18f;        // lane points are at most this far apart (and at least 10)
    public const float EdgeRadiusMargin = 40f;   // past the land by this much the wind starts
    public const float Ceiling = 250f;
}
