/*
 * Holds the strings as plain public fields that start empty and reach the panel's data through
 * MarketingData.texts; MarketingData.Check compares only the slider ranges, so a blank text passes
 * it.
 */
namespace Flume.Game.Data;

/// <summary>The texts of the marketing setup panel (data/marketing.json "texts").</summary>
public sealed class MarketingTexts
{
    public string title = "";
    public string backgroundSky = "";
    public string backgroundColor = "";
    public string colorPlaceholder = "";
    public string colorInvalid = "";
    public string showUI = "";
    public string playerSkin = "";
    public string botsSkin = "";
    public string randomSkins = "";
    public string botsAmount = "";
    public string botsDensity = "";
    public string save = "";
    public string discard = "";
    public string reset = "";
}
