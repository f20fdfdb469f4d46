using Flume.Engine;
using Flume.Engine.Rendering;

namespace Flume.Game.Core;

/// <summary>
/// Picks the tube colour of each race. A new track gets a random colour; a replayed track keeps the one saved
/// with it; the first two races always use colour 4.
/// </summary>
public sealed class ColorManager : Behaviour
{
    /// <summary>Index of the colour of the first two races.</summary>
    public const int FirstRacesColor = 4;

    /// <summary>The tube colours (at least 5), set by the scene builder from the level data.</summary>
    public Material[] TubeMaterials = Array.Empty<Material>();

    /// <summary>Index of this race's colour; saved as RaceSettings.LastSavedColor with the track.</summary>
    public int CurrentColorIndex;

    /// <summary>This race's tube material (the current world's), applied by every segment when it is placed.</summary>
    public static Material? TubeMaterial
    {
        get => World.Current.Local<RaceTube>().Material;
        set => World.Current.Local<RaceTube>().Material = value;
    }

    private sealed class RaceTube
    {
        public Material? Material;
    }

    /// <summary>Chooses this race's colour; runs for every race after the race settings are read, before the track is built.</summary>
    public void Init()
    {
        var race = GameManager.self.raceManager;
        int raceNum = race.RaceNum;
        int index = race.generateNewScene ? World.Random.Range(0, 4) : DataManager.GetRaceSettings().LastSavedColor;
        // A stored index that is not one of ours (an old or edited save) gets a fresh colour instead of a crash.
        if (index < 0 || index >= TubeMaterials.Length) index = World.Random.Range(0, Math.Min(4, TubeMaterials.Length - 1));
        if (raceNum == 0 || raceNum == 1) index = FirstRacesColor;
        CurrentColorIndex = index;
        TubeMaterial = TubeMaterials[index];
    }
}
