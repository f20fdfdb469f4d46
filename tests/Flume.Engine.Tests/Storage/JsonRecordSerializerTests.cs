/*
 * Pins down the JSON text that JsonRecordSerializer writes for records made of public fields, and
 * how it reads such text back. The nested types are sample records whose initial values are chosen
 * so that a lost, reordered or wrongly included field shows in the text. ToJson throws for types
 * it cannot carry, while TryFromJson and TryFromJsonOverwrite return false with an error that
 * names the place. Reading builds on a record's initial values, so a missing field and an explicit
 * null give different results. The last test covers failed and parallel writes.
 */
using Flume.Engine.Storage;

namespace Flume.Engine.Tests.Storage;

public sealed class JsonRecordSerializerTests
{
    /// <summary>
    /// The text starts as null, so writing the defaults shows that null becomes an empty text.
    /// </summary>
    public sealed class Compact
    {
        public int a = 1;
        public bool[] b = [true, false];
        public string c = null!;
    }

    // Shaped like a stored race record: lists absent from the defaults must stay absent when missing.
    public sealed class Progress
    {
        public bool isJumpTutorialPassed;
        public int RaceNum;
        public int LastGeneratedRaceNum = -1;
        public List<int> lastSavedScene = new();
        public List<bool>? last10Plays;
    }

    /// <summary>
    /// The gap between 0 and 9 shows that the enum's value is written, not its position or name.
    /// </summary>
    public enum Kind
    {
        Free = 0,
        WatchXRewarded = 9,
    }

    /// <summary>
    /// The initial values 7 and "inner" make it visible when a null record is written as a freshly
    /// initialised one.
    /// </summary>
    public sealed class Inner
    {
        public int x = 7;
        public string name = "inner";
    }

    public class Base
    {
        public int baseField = 1;
    }

    /// <summary>
    /// Declaration order differs from name order, so sorted output would be noticed. The property,
    /// the static and the private field hold 99, 98 and 97, numbers that would stand out in the
    /// text if one of them were written.
    /// </summary>
    public sealed class Everything : Base
    {
        public int zLast = 2;
        /// <summary>
        /// Too large for an int, whose maximum is 2147483647.
        /// </summary>
        public long big = 5_000_000_000;
        public float ratio = 0.76f;
        public float whole = 1f;
        public double precise = 0.1;
        public Kind kind = Kind.WatchXRewarded;
        public Inner? inner;
        public List<int>? none;
        public List<Inner> inners = [new Inner { x = 1 }, null!];
        public string?[] texts = ["a", null];
        public int Property { get; set; } = 99;
        public static int StaticField = 98;
        private int _private = 97;
        public int aFirstByName;

        public int Private => _private;
    }

    public struct Point
    {
        public float x;
        public float y;
        public int id;
    }

    /// <summary>
    /// The initial x 1 and y 2 show whether reading a struct starts from the value already in the
    /// field or from zeros.
    /// </summary>
    public sealed class WithStruct
    {
        public Point at = new() { x = 1, y = 2 };
        public Point[] path = [];
    }

    /// <summary>
    /// Finite when read, because the text ends the chain with null. Endless when written, because a
    /// null record is written out as a default one that again holds a null.
    /// </summary>
    public sealed class Loop
    {
        public int depth;
        public Loop? next;
    }

    public sealed class Unsupported
    {
        public DateTime when;
    }

    [Fact]
    public void Writes_public_fields_compactly_with_a_null_text_as_empty()
    {
        Assert.Equal("{\"a\":1,\"b\":[true,false],\"c\":\"\"}", JsonRecordSerializer.ToJson(new Compact()));
        // The null last10Plays is written as an empty array, so null and empty can no longer be
        // told apart in the text.
        Assert.Equal("{\"isJumpTutorialPassed\":false,\"RaceNum\":0,\"LastGeneratedRaceNum\":-1,\"lastSavedScene\":[],\"last10Plays\":[]}",
            JsonRecordSerializer.ToJson(new Progress()));
    }

    [Fact]
    public void Writes_every_supported_type_in_declaration_order_base_fields_first()
    {
        // The nulls take three forms here: the null record and the null element of inners become
        // default Inner records, the null list becomes [], and the null text becomes an empty
        // text. The enum is written as 9 and the whole float without a decimal point.
        Assert.Equal(
            "{\"baseField\":1,\"zLast\":2,\"big\":5000000000,\"ratio\":0.76,\"whole\":1,\"precise\":0.1,\"kind\":9," +
            "\"inner\":{\"x\":7,\"name\":\"inner\"},\"none\":[],\"inners\":[{\"x\":1,\"name\":\"inner\"},{\"x\":7,\"name\":\"inner\"}]," +
            "\"texts\":[\"a\",\"\"],\"aFirstByName\":0}",
            JsonRecordSerializer.ToJson(new Everything()));
    }

    [Fact]
    public void Texts_are_escaped_only_as_json_requires()
    {
        var record = new Compact { c = "Zoë \"quoted\" <b> \\ \n" };
        // Only the quotes, the backslash and the line break are escaped. The letter ë and the
        // angle brackets must stand as they are, which the default encoder of System.Text.Json
        // would not do.
        string json = JsonRecordSerializer.ToJson(record);
        Assert.Equal("{\"a\":1,\"b\":[true,false],\"c\":\"Zoë \\\"quoted\\\" <b> \\\\ \\n\"}", json);
        Assert.True(JsonRecordSerializer.TryFromJson(json, out Compact back, out _));
        Assert.Equal(record.c, back.c);
    }

    [Fact]
    public void A_written_record_reads_back_equal()
    {
        // The values differ from the initial ones, so a field that is skipped on reading shows up.
        // JSON has no number for NaN or infinity, so the form the serializer gives them must
        // survive the trip too. Nulls are left out because they are written as empty values and
        // would not come back as null.
        var record = new Everything
        {
            baseField = -3,
            zLast = int.MinValue,
            big = long.MaxValue,
            ratio = float.NaN,
            whole = float.MaxValue,
            precise = double.NegativeInfinity,
            kind = Kind.Free,
            inner = new Inner { x = 5, name = "" },
            none = [3, 2, 1],
            inners = [],
            texts = ["x", "", "ÿ"],
            aFirstByName = 8,
        };
        string json = JsonRecordSerializer.ToJson(record);

        Assert.True(JsonRecordSerializer.TryFromJson(json, out Everything back, out string error), error);
        Assert.Equal("", error);
        // Writing again compares the whole record at once. The single checks after it catch a
        // value that was already lost in the first writing, which both texts would share.
        Assert.Equal(json, JsonRecordSerializer.ToJson(back));
        Assert.Equal(long.MaxValue, back.big);
        Assert.True(float.IsNaN(back.ratio));
        Assert.Equal(float.MaxValue, back.whole);
        Assert.Equal(5, back.inner!.x);
        Assert.Equal([3, 2, 1], back.none);
        Assert.Equal(new string?[] { "x", "", "ÿ" }, back.texts);
    }

    [Fact]
    public void Structs_read_and_write_as_records()
    {
        var record = new WithStruct { at = new Point { x = 0.5f, y = -2, id = 4 }, path = [new Point { x = 3, id = -1 }] };
        string json = JsonRecordSerializer.ToJson(record);
        Assert.Equal("{\"at\":{\"x\":0.5,\"y\":-2,\"id\":4},\"path\":[{\"x\":3,\"y\":0,\"id\":-1}]}", json);

        // Only y is in the text, so x must keep the 1 from WithStruct's initialiser. The struct
        // has to be read on top of its present value and then stored back into the field.
        Assert.True(JsonRecordSerializer.TryFromJson("{\"at\":{\"y\":9}}", out WithStruct back, out string error), error);
        Assert.Equal(new Point { x = 1, y = 9 }, back.at);
    }

    [Fact]
    public void Reading_ignores_unknown_fields_and_keeps_initialised_values_for_missing_ones()
    {
        // The unknown field holds nested values and comes before last10Plays, so it must be
        // skipped as a whole for the reading to go on at the right place.
        Assert.True(JsonRecordSerializer.TryFromJson("{\"RaceNum\":4,\"removedLongAgo\":{\"deep\":[1,{}]},\"last10Plays\":[true]}",
            out Progress record, out string error), error);

        Assert.Equal(4, record.RaceNum);
        Assert.Equal(-1, record.LastGeneratedRaceNum);
        Assert.Empty(record.lastSavedScene);
        Assert.Equal([true], record.last10Plays);

        // The result is a new record, so the list read above is gone and last10Plays is back to
        // its initial null.
        Assert.True(JsonRecordSerializer.TryFromJson("{}", out record, out _));
        Assert.Null(record.last10Plays);
    }

    [Fact]
    public void Numbers_read_into_the_fields_type()
    {
        // 3.0 and 1e3 are accepted for whole-number fields because their values are whole. An
        // explicit null replaces the initial value, unlike a missing field. Only texts proves
        // this, as inner is null from the start.
        Assert.True(JsonRecordSerializer.TryFromJson(
            "{\"zLast\":3.0,\"big\":1e3,\"ratio\":2,\"precise\":-7,\"kind\":0,\"inner\":null,\"texts\":null}",
            out Everything record, out string error), error);

        Assert.Equal(3, record.zLast);
        Assert.Equal(1000L, record.big);
        Assert.Equal(2f, record.ratio);
        Assert.Equal(-7d, record.precise);
        Assert.Equal(Kind.Free, record.kind);
        Assert.Null(record.inner);
        Assert.Null(record.texts);
    }

    [Fact]
    public void Overwrite_fills_the_existing_record_and_its_nested_records_in_place()
    {
        var inner = new Inner { x = 1, name = "kept" };
        var record = new Everything { zLast = 10, inner = inner };

        Assert.True(JsonRecordSerializer.TryFromJsonOverwrite("{\"inner\":{\"x\":2},\"big\":6}", record, out string error), error);

        // The nested record must be the same object, not an equal copy, so that references held
        // elsewhere see the new x. Its name is missing from the text and stays.
        Assert.Same(inner, record.inner);
        Assert.Equal(2, inner.x);
        Assert.Equal("kept", inner.name);
        Assert.Equal(6, record.big);
        Assert.Equal(10, record.zLast);
    }

    /// <summary>
    /// The place starts at the record's type and goes down through fields and zero-based indexes,
    /// as in Everything.inners[1].name for the second element. Several numbers are valid JSON but
    /// do not fit: 3000000000 exceeds int, 1e60 exceeds float (about 3.4e38) and 1e400 exceeds
    /// double (about 1.8e308).
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("garbage", "not valid JSON")]
    [InlineData("{\"zLast\":1,\"inners\":[{\"x\":", "not valid JSON")]
    [InlineData("[1,2]", "Everything: expected an object, found an array")]
    [InlineData("{\"zLast\":\"3\"}", "Everything.zLast: expected an int, found a text")]
    [InlineData("{\"zLast\":1.5}", "Everything.zLast: expected an int, found 1.5")]
    [InlineData("{\"zLast\":3000000000}", "Everything.zLast: expected an int, found 3000000000")]
    [InlineData("{\"ratio\":true}", "Everything.ratio: expected a float, found true")]
    [InlineData("{\"ratio\":1e60}", "Everything.ratio: expected a float, found 1e60")]
    [InlineData("{\"precise\":1e400}", "Everything.precise: expected a double, found 1e400")]
    [InlineData("{\"inner\":{\"x\":[]}}", "Everything.inner.x: expected an int, found an array")]
    [InlineData("{\"inners\":[{\"x\":1},{\"name\":5}]}", "Everything.inners[1].name: expected a text, found 5")]
    [InlineData("{\"none\":{}}", "Everything.none: expected an array, found an object")]
    [InlineData("{\"kind\":\"Free\"}", "Everything.kind: expected an enum number, found a text")]
    public void Bad_text_is_reported_with_its_place_not_thrown(string json, string expectedError)
    {
        Assert.False(JsonRecordSerializer.TryFromJson(json, out Everything record, out string error));
        Assert.Null(record);
        // Compares only the start, so further detail may follow the expected text.
        Assert.StartsWith(expectedError, error);
    }

    [Fact]
    public void A_failed_overwrite_leaves_the_record_untouched()
    {
        var record = new Everything { zLast = 10 };
        // zLast and big are good values that stand before the bad ratio. Storing each field as
        // soon as it is read would leave 11 and 12 behind, so the record may change only once the
        // whole text has proved readable.
        Assert.False(JsonRecordSerializer.TryFromJsonOverwrite("{\"zLast\":11,\"big\":12,\"ratio\":\"no\"}", record, out string error));
        Assert.Contains("ratio", error);
        Assert.Equal(10, record.zLast);
        Assert.Equal(5_000_000_000, record.big);
    }

    [Fact]
    public void Types_it_cannot_carry_are_refused_loudly_rather_than_written_wrong()
    {
        var unsupported = Assert.Throws<NotSupportedException>(() => JsonRecordSerializer.ToJson(new Unsupported()));
        Assert.Contains("Unsupported.when", unsupported.Message);
        // A record that holds its own type would otherwise materialise nulls forever.
        Assert.Throws<NotSupportedException>(() => JsonRecordSerializer.ToJson(new Loop()));
        // The outermost value must be a record; a list is carried only as a field.
        Assert.Throws<NotSupportedException>(() => JsonRecordSerializer.ToJson(new List<int>()));
    }

    [Fact]
    public void A_self_referencing_record_type_reads_fine()
    {
        Assert.True(JsonRecordSerializer.TryFromJson("{\"depth\":0,\"next\":{\"depth\":1,\"next\":null}}", out Loop loop, out string error), error);
        Assert.Equal(1, loop.next!.depth);
        Assert.Null(loop.next.next);
    }

    [Fact]
    public void A_write_after_one_that_failed_half_way_is_whole_and_threads_do_not_mix_their_texts()
    {
        // This write gives up after going some way into the record, and none of its text may turn
        // up in the next result.
        Assert.Throws<NotSupportedException>(() => JsonRecordSerializer.ToJson(new Loop()));
        var progress = new Progress { RaceNum = 3, lastSavedScene = [4, 5], last10Plays = [true] };
        const string expected = "{\"isJumpTutorialPassed\":false,\"RaceNum\":3,\"LastGeneratedRaceNum\":-1,\"lastSavedScene\":[4,5],\"last10Plays\":[true]}";
        Assert.Equal(expected, JsonRecordSerializer.ToJson(progress));

        var texts = new string[8][];
        Parallel.For(0, texts.Length, t =>
        {
            // Each iteration writes its own number t into two fields, so text mixed in from
            // another thread would not match. It fills only texts[t], so the array needs no lock.
            var record = new Progress { RaceNum = t, lastSavedScene = [t, t] };
            texts[t] = new string[200];
            for (int i = 0; i < texts[t].Length; i++) texts[t][i] = JsonRecordSerializer.ToJson(record);
        });
        for (int t = 0; t < texts.Length; t++)
            Assert.All(texts[t], json => Assert.Equal(
                $"{{\"isJumpTutorialPassed\":false,\"RaceNum\":{t},\"LastGeneratedRaceNum\":-1,\"lastSavedScene\":[{t},{t}],\"last10Plays\":[]}}", json));
    }
}
