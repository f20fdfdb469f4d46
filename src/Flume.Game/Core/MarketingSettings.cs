namespace Flume.Game.Core;

/// <summary>Options of the marketing build; stored as JSON under "MarketingSettings".</summary>
public sealed class MarketingSettings
{
    /// <summary>1: the camera clears to a plain colour; 0: the sky background.</summary>
    public int isBackgroundColor = 0;

    /// <summary>That plain colour as an HTML colour text.</summary>
    public string backgroundColorHex = "#ffffff";

    /// <summary>1: the in-race panel is shown after the countdown.</summary>
    public int showUI = 1;

    /// <summary>Skin index forced on the player.</summary>
    public int playerSkinIndex = 0;

    /// <summary>Number of bots in a race.</summary>
    public int botsAmount = 15;

    /// <summary>Distance added between the start positions of successive bots, in scene units.</summary>
    public int botsDensity = 15;

    /// <summary>0: bots keep their own skins; n &gt; 0: every bot wears skin n - 1.</summary>
    public int botsSkinIndex = 0;
}
