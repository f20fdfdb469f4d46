using System.Numerics;

namespace Flume.Game.Data;

/// <summary>The marketing build's level data, data/marketing.json: the ranges its setup panel's sliders offer, and its texts.</summary>
public sealed class MarketingData : ILevelDataChecked
{
    /// <summary>Smallest and largest number of bots the bots slider offers.</summary>
    [LevelDataRange(0, 40)]
    public Vector2 botsAmountRange = new(0f, 30f);

    /// <summary>Smallest and largest start gap between two bots the spacing slider offers, in metres.</summary>
    [LevelDataRange(1, 60)]
    public Vector2 botsDensityRange = new(2f, 30f);

    /// <summary>The panel's texts.</summary>
    public MarketingTexts texts = new();

    public (string field, string problem)? Check()
    {
        if (botsAmountRange.X > botsAmountRange.Y) return (nameof(botsAmountRange), "the smallest field is larger than the largest");
        if (botsDensityRange.X > botsDensityRange.Y) return (nameof(botsDensityRange), "the smallest gap is larger than the largest");
        return null;
    }
}
