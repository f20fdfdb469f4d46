/*
 * Checks the shop's skin catalogue from three sides: the scene's shop entries follow the shipped
 * data index by index, malformed catalogue JSON is refused with a message naming the field, and
 * the skins have icon textures that differ from each other. The parser tests need no running game;
 * they build JSON text with Catalogue from the Look template and hand it to LevelData.Parse. The
 * other two construct a TestGame first and then read the shop through the static GameManager.self.
 */
using Flume.Game.Data;
using Flume.Game.Scenes;
using Flume.Game.Core;

namespace Flume.Game.Tests.Progression;

public class SkinCatalogueTests
{
    [Fact]
    public void The_scene_holds_one_catalogue_entry_per_shipped_skin_in_item_index_order()
    {
        var game = new TestGame();
        var skins = ShopContent.ReadData(game.Context.Data).skins;
        var shop = GameManager.self.shopManager;
        Assert.True(skins.Count >= 12);
        Assert.Equal(skins.Count, shop.shopItemsSettings.Length);
        // ItemIndex must equal the position in the data list, so a reordered or skipped entry
        // fails here even when the two counts agree.
        for (int i = 0; i < skins.Count; i++)
        {
            var item = shop.shopItemsSettings[i].shopItemController;
            Assert.Equal(i, item.ItemIndex);
            Assert.Equal(skins[i].name, item.name);
            Assert.Equal("Skin." + skins[i].model, item.skinModel.Name);
            Assert.Equal("skin icon " + skins[i].model, item.Image);
        }
    }

    /// <summary>
    /// With two materials, 0 and 1 are the slots that name one. GEAR is a placeholder and not valid
    /// JSON, so it has to be replaced before parsing.
    /// </summary>
    private const string Look = "\"look\":{\"height\":1,\"bulk\":1,\"head\":1,\"boxy\":false,\"materials\":[\"#ffffff\",\"#000000\"],"
        + "\"skin\":0,\"top\":-1,\"sleeves\":\"Bare\",\"bottom\":1,\"legs\":\"Briefs\",\"hands\":0,\"feet\":0,\"ring\":1,\"gear\":[GEAR]}";

    /// <summary>
    /// Puts the entry under test at index 0 and adds S1/M1 to S11/M11, which reaches the minimum of
    /// 12. The fillers lose their GEAR mark before the join, so the gear argument lands in the
    /// first entry alone.
    /// </summary>
    private static string Catalogue(string first, string gear = "")
    {
        var entries = new List<string> { first };
        for (int i = 1; i < 12; i++) entries.Add($"{{\"name\":\"S{i}\",\"model\":\"M{i}\",{Look.Replace("GEAR", "")}}}");
        return "{\"skins\":[" + string.Join(",", entries).Replace("GEAR", gear) + "]}";
    }

    /// <summary>
    /// A duplicate is reported at the later entry: a first skin named S1 clashes with filler S1,
    /// and the message names skins[1].
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"S1\",\"model\":\"M0\"," + Look + "}", "", "field \"skins[1].name\": \"S1\" is listed twice")]
    [InlineData("{\"name\":\"S0\",\"model\":\"M1\"," + Look + "}", "", "field \"skins[1].model\": \"M1\" is listed twice")]
    [InlineData("{\"name\":\" \",\"model\":\"M0\"," + Look + "}", "", "field \"skins[0].name\": empty name")]
    [InlineData("{\"name\":\"S0\",\"model\":\"M0\"," + Look + "}", "{\"kind\":\"Visor\",\"material\":2}", "field \"skins[0].look.gear[0].material\": slot 2 is not one of the 2 materials")]
    [InlineData("{\"name\":\"S0\",\"model\":\"M0\"," + Look + "}", "{\"kind\":\"Wings\",\"material\":0}", "field \"skins[0].look.gear[0].kind\": expected one of")]
    public void A_bad_catalogue_entry_is_named_with_its_field(string first, string gear, string fault)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<ShopData>("data/shop.json", Catalogue(first, gear)));
        // Compares the start only, because the "expected one of" message continues after the
        // expected text.
        Assert.StartsWith("data/shop.json: " + fault, e.Message);
    }

    [Fact]
    public void A_catalogue_needs_twelve_skins_and_a_body_slot_must_name_a_material()
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse<ShopData>("data/shop.json", "{\"skins\":[]}"));
        Assert.Equal("data/shop.json: field \"skins\": needs at least 12 entries, found 0", e.Message);
        string badRing = Catalogue("{\"name\":\"S0\",\"model\":\"M0\"," + Look.Replace("\"ring\":1", "\"ring\":5") + "}");
        e = Assert.Throws<LevelDataException>(() => LevelData.Parse<ShopData>("data/shop.json", badRing));
        Assert.Equal("data/shop.json: field \"skins[0].look.ring\": slot 5 is not one of the 2 materials", e.Message);
    }
}

public class SkinIconTests
{
    [Fact]
    public void Every_skin_has_its_own_portrait_painted_from_its_model()
    {
        var game = new TestGame();
        var textures = Flume.Engine.Rendering.RenderScene.Of(game.World).Textures;
        var pictures = new List<byte[]>();
        foreach (var entry in GameManager.self.shopManager.shopItemsSettings)
        {
            Assert.True(textures.TryGetValue(entry.shopItemController.Image, out var icon), entry.shopItemController.Image);
            int opaque = 0;
            // Pixels take four bytes each, so starting at 3 and stepping by 4 reads the alpha
            // values. A 64 by 64 icon would need 512 to 3584 fully opaque pixels, which rules out
            // a blank or completely filled picture.
            for (int i = 3; i < icon!.Pixels.Length; i += 4) if (icon.Pixels[i] == 255) opaque++;
            Assert.InRange(opaque, icon.Width * icon.Height / 8, icon.Width * icon.Height * 7 / 8);
            // Compared before it is added, or each icon would match itself.
            Assert.DoesNotContain(pictures, p => p.AsSpan().SequenceEqual(icon.Pixels));
            pictures.Add(icon.Pixels);
        }
    }
}
