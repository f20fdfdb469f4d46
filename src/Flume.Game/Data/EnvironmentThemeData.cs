using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Game.Data;

/// <summary>One environment (theme) of data/environments.json: names, sky and light, colours, landmarks, ride and props.</summary>
public sealed class EnvironmentThemeData
{
    /// <summary>The big shapes that stand round the start, reaching down to the plain.</summary>
    public enum Landmark { Volcano, Mesa, Mountain, Skyscraper, CandyTower }

    /// <summary>The ride beside the pool.</summary>
    public enum Ride { Carousel, Wheel }

    /// <summary>Name on the map and the popup.</summary>
    [LevelDataMinCount(1)]
    public string environmentName = "";

    /// <summary>Names of the start and finish scenes.</summary>
    [LevelDataMinCount(1)]
    public string StartSceneName = "", EndSceneName = "";

    /// <summary>Sky straight up, at the horizon and straight down.</summary>
    public Color skyTop, skyHorizon, skyBottom;

    /// <summary>Fog colour.</summary>
    public Color fogColor;

    /// <summary>Where the fog starts and where it is complete, metres from the camera.</summary>
    [LevelDataRange(0, 5000)]
    public float fogStart = 120f, fogEnd = 520f;

    /// <summary>Light reaching everything from all sides.</summary>
    public Color ambient;

    /// <summary>Sunlight colour.</summary>
    public Color sunColor;

    /// <summary>Sunlight strength (1 is full sunlight).</summary>
    [LevelDataRange(0, 4)]
    public float sunIntensity = 1f;

    /// <summary>Direction of the sunlight: pitch down and yaw, degrees.</summary>
    [LevelDataRange(-360, 360)]
    public Vector2 sunAngles = new(50f, 30f);

    /// <summary>The plain's two colours, the cliffs', the pool deck's, the pool tiles' and the water's (with its alpha).</summary>
    public Color ground, groundAlt, cliff, deck, poolTile, water;

    /// <summary>Bright colours for flags, banners, rides and the spectators' clothes.</summary>
    [LevelDataMinCount(3)]
    public List<Color> accents = new();

    /// <summary>The landmarks round the start.</summary>
    public Landmark landmark;

    /// <summary>The ride beside the pool.</summary>
    public Ride ride;

    /// <summary>How fast the ride turns, degrees per second.</summary>
    [LevelDataRange(-360, 360)]
    public float rideSpeed = 25f;

    /// <summary>How fast the sun sign and the crown spin, degrees per second.</summary>
    [LevelDataRange(-720, 720)]
    public float sunSpin = 12f, crownSpin = 60f;

    /// <summary>The scattered props.</summary>
    public List<EnvironmentPropData> props = new();
}
