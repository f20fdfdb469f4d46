/*
 * Holds the tests that every IKeyValueStore has to pass, written only against the interface. A
 * derived class supplies Store and inherits the tests. A key holds either an int or a text;
 * reading it as the other kind gives the caller's default, and setting it replaces value and kind
 * together. Several tests use keys and texts that look like SQL, so a store backed by a database
 * must treat them as plain data.
 */
using Flume.Engine.Storage;

namespace Flume.Engine.Tests.Storage;

/// <summary>Behaviour every store must share; run once per implementation by the derived classes.</summary>
public abstract class KeyValueStoreContract : IDisposable
{
    /// <summary>
    /// Must return the same store throughout a test, because the tests set through one access and
    /// read through another.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    /// <summary>
    /// Empty so that a derived class overrides it only when it has something to release.
    /// </summary>
    public virtual void Dispose()
    {
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip(int value)
    {
        Store.SetInt("Gems", value);
        // The default 12345 is none of the tested values, so a lost value cannot pass for a stored
        // one.
        Assert.Equal(value, Store.GetInt("Gems", 12345));
        Assert.True(Store.HasKey("Gems"));
    }

    [Fact]
    public void Peek_tells_the_kind_and_the_stored_form_of_either_kind()
    {
        Store.SetInt("Gems", -3926);
        Store.SetString("NickName", "Zoë");

        var gems = Store.Peek("Gems");
        Assert.Equal(StoredKind.Int, gems.Kind);
        Assert.Equal("-3926", gems.Text);
        Assert.True(gems.TryGetInt(out int value));
        Assert.Equal(-3926, value);

        var nick = Store.Peek("NickName");
        Assert.Equal(StoredKind.Text, nick.Kind);
        // Raw is the text in UTF-8, where ë takes two bytes, so the three letters are stored as
        // four bytes.
        Assert.Equal("Zoë"u8.ToArray(), nick.Raw);
        Assert.False(nick.TryGetInt(out _));

        Assert.Equal(StoredKind.None, Store.Peek("BestScore").Kind);
        Assert.False(Store.Peek("BestScore").TryGetInt(out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Player")]
    [InlineData("Zoë 🚀 日本")]
    [InlineData("{\"RaceNum\":3,\"lastSavedScene\":[1,2]}")]
    [InlineData("x'); DELETE FROM prefs; --")]
    public void Texts_round_trip(string value)
    {
        // The int under another key is a witness: were the text that looks like SQL run as a
        // command, this row would be gone.
        Store.SetInt("Gems", 7);
        Store.SetString("NickName", value);
        Assert.Equal(value, Store.GetString("NickName", "default"));
        Assert.Equal(7, Store.GetInt("Gems"));
    }

    [Fact]
    public void Missing_keys_read_as_the_given_default()
    {
        Assert.False(Store.HasKey("BestScore"));
        Assert.Equal(0, Store.GetInt("BestScore"));
        Assert.Equal(-1, Store.GetInt("BestScore", -1));
        Assert.Equal("", Store.GetString("NickName"));
        Assert.Equal("Player", Store.GetString("NickName", "Player"));
    }

    [Fact]
    public void A_key_holding_the_other_kind_reads_as_the_default_and_a_set_replaces_the_kind()
    {
        Store.SetInt("AB", 3);
        Assert.Equal("none", Store.GetString("AB", "none"));

        Store.SetString("AB", "3");
        // The text "3" is not converted, although it would parse as an int.
        Assert.Equal(-1, Store.GetInt("AB", -1));
        Assert.Equal("3", Store.GetString("AB"));

        Store.SetInt("AB", 4);
        Assert.Equal(4, Store.GetInt("AB"));
        Assert.Equal("none", Store.GetString("AB", "none"));
    }

    [Fact]
    public void Keys_are_exact_and_never_read_as_patterns()
    {
        // Two keys that differ only in case must stay separate. G% would match both if deletion
        // used patterns, and the quoted key would match each row if it were pasted into a
        // statement.
        Store.SetInt("Gems", 1);
        Store.SetInt("gems", 2);
        Store.SetInt("' OR '1'='1", 3);
        Store.SetInt("G%", 4);

        Assert.Equal(1, Store.GetInt("Gems"));
        Assert.Equal(2, Store.GetInt("gems"));
        Assert.Equal(3, Store.GetInt("' OR '1'='1"));
        Store.DeleteKey("G%");
        Assert.False(Store.HasKey("G%"));
        Assert.True(Store.HasKey("Gems"));
        Store.DeleteKey("' OR '1'='1");
        Assert.True(Store.HasKey("gems"));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key_and_ignores_absent_ones()
    {
        Store.SetInt("Gems", 5);
        Store.SetString("NickName", "Ann");

        Store.DeleteKey("Gems");
        // Deleting a key that was never set must pass without an exception.
        Store.DeleteKey("NeverSet");

        Assert.False(Store.HasKey("Gems"));
        Assert.Equal(0, Store.GetInt("Gems"));
        Assert.Equal("Ann", Store.GetString("NickName"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_it_stays_usable()
    {
        Store.SetInt("Gems", 5);
        Store.SetString("RaceSettings", "{}");

        Store.DeleteAll();

        Assert.False(Store.HasKey("Gems"));
        Assert.False(Store.HasKey("RaceSettings"));
        // Writing again shows that clearing removes the values and not the structure that holds
        // them.
        Store.SetInt("Gems", 6);
        Assert.Equal(6, Store.GetInt("Gems"));
    }

    [Fact]
    public void A_null_text_is_stored_as_empty()
    {
        Store.SetString("NickName", null!);
        // HasKey separates a stored empty text from an absent key, which would have given the
        // default.
        Assert.True(Store.HasKey("NickName"));
        Assert.Equal("", Store.GetString("NickName", "default"));
    }
}
