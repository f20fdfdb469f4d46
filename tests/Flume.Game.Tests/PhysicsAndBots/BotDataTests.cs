/*
 * Checks the bot data file and the flag pictures made from it. The file tests load the shipped
 * JSON as an editable tree, spoil at most one entry, and send the text back through
 * LevelData.Parse, which must accept it or name the faulty field. The picture tests sample single
 * pixels from FlagPainter and then compare the textures a BotScene has registered.
 */
using System.Text.Json.Nodes;
using Flume.Engine.Rendering;
using Flume.Game.PhysicsAndBots;
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.PhysicsAndBots;

public class BotDataTests
{
    /// <summary>
    /// Reads the file anew on each call, so an edit made by one test row cannot reach another.
    /// </summary>
    private static JsonObject RealFile() => JsonNode.Parse(File.ReadAllText(Path.Combine(LevelData.Open().Folder, BotContent.FileName)))!.AsObject();

    /// <summary>
    /// The tree is turned back into text so that edited data takes the same parsing path as any
    /// other; the bad-data test expects the file name given here in the error message.
    /// </summary>
    private static BotsData Parse(JsonObject json) => LevelData.Parse<BotsData>("data/bots.json", json.ToJsonString());

    [Fact]
    public void The_shipped_file_has_names_for_the_largest_field_and_ten_flags()
    {
        var data = Parse(RealFile());
        Assert.True(data.nicknames.Count >= 40);
        Assert.True(data.flags.Count >= 10);
        Assert.Equal(9, data.sensors.frontalCount);
        Assert.Equal(4, data.sensors.local.Count);
    }

    /// <summary>
    /// The first value picks the edit and the second is the path the exception must report. A fault
    /// string matching no case would leave the file intact, and the test would fail because nothing
    /// is thrown.
    /// </summary>
    [Theory]
    [InlineData("few names", "nicknames")]
    [InlineData("a name twice", "nicknames[3]")]
    [InlineData("too few frontal sensors", "sensors.frontalCount")]
    [InlineData("gaps the wrong way round", "BotsSpawnOffset")]
    [InlineData("an unknown emblem", "flags[0].emblem")]
    public void Bad_data_names_the_field(string fault, string field)
    {
        var json = RealFile();
        switch (fault)
        {
            case "few names":
                // 39 different names, one short of the 40 asked for, so the count is the only
                // thing wrong.
                json["nicknames"] = new JsonArray(Enumerable.Range(0, 39).Select(i => (JsonNode)JsonValue.Create("N" + i)!).ToArray());
                break;
            case "a name twice":
                // The copy goes to index 3, and the error names that later entry rather than the
                // first holder of the name.
                json["nicknames"]![3] = json["nicknames"]![0]!.GetValue<string>();
                break;
            case "too few frontal sensors":
                json["sensors"]!["frontalCount"] = 8;
                break;
            case "gaps the wrong way round":
                json["BotsSpawnOffset"] = new JsonArray(6, 3);
                break;
            case "an unknown emblem":
                json["flags"]![0]!["emblem"] = "Dragon";
                break;
        }
        // Only the parsing is inside the lambda, so a failure while editing the tree is not taken
        // for the expected one.
        var e = Assert.Throws<LevelDataException>(() => Parse(json));
        Assert.Equal(field, e.Field);
        Assert.Contains("bots.json", e.Message);
    }

    [Fact]
    public void Flags_are_drawn_as_stripes_with_their_emblem_inside_a_border()
    {
        var red = new Color(1f, 0f, 0f);
        var white = Color.White;
        var blue = new Color(0f, 0f, 1f);
        var striped = new FlagData { name = "t", colors = { red, white, blue } };
        // The coordinates are x, then y counted from the top: the same x with a growing y crosses
        // red, white and blue.
        Assert.Equal(red, FlagPainter.PixelAt(striped, 20, 3));
        Assert.Equal(white, FlagPainter.PixelAt(striped, 20, 16));
        Assert.Equal(blue, FlagPainter.PixelAt(striped, 20, 28));
        Assert.NotEqual(red, FlagPainter.PixelAt(striped, 0, 3)); // the border

        // With vertical set the colours lie side by side, so now x selects the stripe: 3 is red
        // and 44 is blue.
        var upright = new FlagData { name = "u", colors = { red, blue }, vertical = true, emblem = FlagData.Emblem.Star, emblemColor = white };
        Assert.Equal(red, FlagPainter.PixelAt(upright, 3, 16));
        Assert.Equal(blue, FlagPainter.PixelAt(upright, 44, 16));
        Assert.Equal(white, FlagPainter.PixelAt(upright, 24, 16)); // the star's centre
        Assert.Equal(white, FlagPainter.PixelAt(upright, 24, 8)); // its top point
        Assert.NotEqual(white, FlagPainter.PixelAt(upright, 17, 9)); // between two points
    }

    [Fact]
    public void The_shipped_flags_are_all_different_pictures_registered_for_the_scene()
    {
        var scene = new BotScene();
        var pictures = scene.Manager.Flags.Select(name => RenderScene.Of(scene.World).Textures[name]).ToList();
        Assert.Equal(scene.Data.flags.Count, pictures.Count);
        // Arrays compare by reference, so Distinct on the raw pixels would find no duplicates; as
        // Base64 text they compare by content.
        Assert.Equal(pictures.Count, pictures.Select(p => Convert.ToBase64String(p.Pixels)).Distinct().Count());
        Assert.All(pictures, p => Assert.Equal((FlagPainter.Width, FlagPainter.Height), (p.Width, p.Height)));
    }
}
