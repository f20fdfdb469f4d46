namespace Flume.Game.Data;

/// <summary>The texts of the shop, the coin panel and the unlock message (data/progression.json "texts").</summary>
public sealed class ProgressionTexts
{
    public string shopTitle = "";
    public string shopButton = "";
    public string buy = "";
    public string getCoins = "";
    public string watchVideo = "";
    public string play = "";
    public string close = "";
    public string newBadge = "";
    public string coinPanelTitle = "";
    public string coinPanelReward = "";
    public string coinPanelWatch = "";
    public string pleaseWait = "";
    public string unlockedTitle = "";
}
