/*
 * Feeds hand-built progression JSON with one fault per case to `LevelData.Parse` and checks that
 * the exception message starts with the file name and the faulty field.
 */
using Flume.Game.Data;

namespace Flume.Game.Tests.Progression;

public class ProgressionDataTests
{
    /// <summary>
    /// Both constants close the JSON with complete but empty texts, so the reported fault can come
    /// from the varied fields.
    /// </summary>
    private const string Texts = "\"texts\":{\"shopTitle\":\"\",\"shopButton\":\"\",\"buy\":\"\",\"getCoins\":\"\",\"watchVideo\":\"\",\"play\":\"\",\"close\":\"\","
        + "\"newBadge\":\"\",\"coinPanelTitle\":\"\",\"coinPanelReward\":\"\",\"coinPanelWatch\":\"\",\"pleaseWait\":\"\",\"unlockedTitle\":\"\"}";

    /// <summary>
    /// Two cases end at the field name because the check below compares just the start of the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("[{\"Type\":\"DoXKills\",\"XValue\":0}]", 50, "field \"achievements[0].XValue\": a goal must be at least 1")]
    [InlineData("[{\"Type\":\"DoXKill\",\"XValue\":3}]", 50, "field \"achievements[0].Type\"")]
    [InlineData("[]", 50, "field \"achievements\": needs at least 1")]
    [InlineData("[{\"Type\":\"DoXKills\",\"XValue\":3}]", 0, "field \"coinsForRewardedVideo\"")]
    public void Bad_progression_data_is_named_with_its_field(string achievements, int coins, string fault)
    {
        string json = "{\"achievements\":" + achievements + ",\"coinsForRewardedVideo\":" + coins
            + ",\"previewDistance\":1.5,\"previewModelHeight\":2,\"previewTurnDegreesPerSecond\":20," + Texts + "}";
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<ProgressionData>("data/progression.json", json));
        Assert.StartsWith("data/progression.json: " + fault, e.Message);
    }
}
