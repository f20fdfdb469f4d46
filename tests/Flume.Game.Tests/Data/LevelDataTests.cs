/*
 * Checks how JSON level data is read into typed objects and how a fault in it is reported. The
 * first tests parse short texts into the small Sample type, whose attributes state the rules; the
 * later ones read the shipped files, or a temporary folder holding a spoilt copy. A fault has to
 * surface as a LevelDataException whose one-line message names the file and, where there is one,
 * the field. The last test looks at the shipped colours themselves.
 */
using Flume.Game.Data;
using Flume.Game.Scenes;

namespace Flume.Game.Tests.Data;

public class LevelDataTests
{
    /// <summary>
    /// Has one field for each rule under test: a range, a least number of entries, a nested object
    /// and an optional value.
    /// </summary>
    public sealed class Sample
    {
        [LevelDataRange(0, 10)] public float speed;
        [LevelDataMinCount(2)] public List<string> names = new();
        public Inner inner = new();
        [LevelDataOptional] public int extra = 7;
    }

    public sealed class Inner
    {
        public bool on;
        public Flume.Engine.Rendering.Color tint;
    }

    /// <summary>
    /// Leaves out extra, the only optional field. The faulty texts below are this one with a single
    /// thing changed or added.
    /// </summary>
    private const string Good = "{\"speed\":2.5,\"names\":[\"a\",\"b\"],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}";

    [Fact]
    public void A_good_file_reads_every_field_and_optional_ones_keep_their_start_value()
    {
        var s = LevelData.Parse<Sample>("data/sample.json", Good);
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(new[] { "a", "b" }, s.names);
        Assert.True(s.inner.on);
        Assert.Equal(1f, s.inner.tint.R);
        Assert.Equal(7, s.extra);
    }

    /// <summary>
    /// The whole message is compared. A nested field is named by its path, as in inner.on, and a
    /// list entry by its index, as in names[1]. The misspelt nmaes is refused even though names is
    /// there as well.
    /// </summary>
    [Theory]
    [InlineData("{\"speed\":\"fast\",\"names\":[\"a\",\"b\"],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}", "data/sample.json: field \"speed\": expected a number, found the text \"fast\"")]
    [InlineData("{\"speed\":11,\"names\":[\"a\",\"b\"],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}", "data/sample.json: field \"speed\": 11 is outside 0 to 10")]
    [InlineData("{\"speed\":1,\"names\":[\"a\"],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}", "data/sample.json: field \"names\": needs at least 2 entries, found 1")]
    [InlineData("{\"speed\":1,\"names\":[\"a\",\"b\"],\"inner\":{\"tint\":\"#ff0000\"}}", "data/sample.json: field \"inner.on\": missing")]
    [InlineData("{\"speed\":1,\"names\":[\"a\",3],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}", "data/sample.json: field \"names[1]\": expected a text, found 3")]
    [InlineData("{\"speed\":1,\"nmaes\":[],\"names\":[\"a\",\"b\"],\"inner\":{\"on\":true,\"tint\":\"#ff0000\"}}", "data/sample.json: field \"nmaes\": unknown field")]
    [InlineData("{\"speed\":1,\"names\":[\"a\",\"b\"],\"inner\":{\"on\":true,\"tint\":\"red-ish\"}}", "data/sample.json: field \"inner.tint\": expected a colour (\"#rrggbb\" or [r, g, b] from 0 to 1), found the text \"red-ish\"")]
    public void A_bad_field_stops_with_one_line_naming_the_file_and_the_field(string json, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<Sample>("data/sample.json", json));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_name_the_file_on_one_line()
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<Sample>("data/sample.json", "{\"speed\":1,\n\"names\":["));
        Assert.StartsWith("data/sample.json: not valid JSON at line 2", e.Message);
        Assert.DoesNotContain('\n', e.Message);

        string folder = Directory.CreateTempSubdirectory("flume-ld-").FullName;
        try
        {
            // The message says data/sample.json although the file was looked for in a temporary
            // folder.
            var missing = Assert.Throws<LevelDataException>(() => LevelData.Open(folder).Get<Sample>("sample.json"));
            Assert.StartsWith("data/sample.json: file not found", missing.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_shipped_level_data_is_found_and_valid_and_a_bad_core_file_stops_the_start()
    {
        var data = LevelData.Open();
        var core = CoreContent.ReadData(data);
        Assert.True(core.tips.Count >= 1);
        Assert.True(core.tubeColors.Count >= 5);

        string folder = Directory.CreateTempSubdirectory("flume-ld-").FullName;
        try
        {
            // Renaming the key leaves tubeColors missing and tubeColours unknown at once; the
            // message expected below names the unknown one, which points at the misspelling.
            File.WriteAllText(Path.Combine(folder, "core.json"), File.ReadAllText(Path.Combine(data.Folder, "core.json")).Replace("\"tubeColors\"", "\"tubeColours\""));
            var e = Assert.Throws<LevelDataException>(() => new TestGame(levelDataFolder: folder));
            Assert.Equal("data/core.json: field \"tubeColours\": unknown field", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Every_environment_keeps_its_fog_off_white_and_its_ground_patches_apart_so_tubes_and_ground_read_in_a_tall_window()
    {
        // The weights add up to 1, so white gives 1 and black 0, and green counts far more than
        // blue.
        static float Luminance(Engine.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        foreach (var e in EnvironmentContent.ReadData(LevelData.Open()).environments)
        {
            // A portrait view is mostly fog, sky and ground: almost white all over washes the tubes out.
            Assert.True(Luminance(e.fogColor) <= 0.9f, $"{e.environmentName}: fog too near white");
            // Either patch may be the brighter one, hence the absolute difference. The sky check
            // below has a direction: the horizon must be brighter than the top.
            Assert.True(MathF.Abs(Luminance(e.ground) - Luminance(e.groundAlt)) >= 0.1f, $"{e.environmentName}: ground patches too alike");
            Assert.True(Luminance(e.skyHorizon) - Luminance(e.skyTop) >= 0.2f, $"{e.environmentName}: sky without depth");
        }
    }
}
