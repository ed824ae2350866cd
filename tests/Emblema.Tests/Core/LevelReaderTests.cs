/*
 * Checks that LevelReader builds a level from JSON and a picture lookup, and which exception it
 * raises otherwise. Valid JSON of the wrong shape must give a FormatException, while text that is
 * not valid JSON must give a JsonException. Pictures are resolved only through the Lookup
 * delegate, so no image files are needed.
 */
using System.Text.Json;
using Emblema.Core;

namespace Emblema.Tests.Core;

public class LevelReaderTests
{
    /// <summary>
    /// Each picture is 2 by 1 pixels at four bytes a pixel, hence eight bytes.
    /// </summary>
    private static readonly Dictionary<string, Picture> Pictures = new()
    {
        ["p/a.white.png"] = Picture.FromPixels("a.white", 2, 1, new byte[8]),
        ["p/a.dark.png"] = Picture.FromPixels("a.dark", 2, 1, new byte[8]),
    };

    /// <summary>
    /// An unknown path gives null instead of throwing.
    /// </summary>
    private static Picture? Lookup(string path) => Pictures.GetValueOrDefault(path);

    [Fact]
    public void Reads_the_logos_in_order_with_their_pictures_from_the_lookup()
    {
        // Covers the ways a picture can be absent: a path the lookup does not know, an explicit
        // null, an empty string and a property left out. Each must give null without failing the
        // level.
        var level = LevelReader.FromJson("""
            {"logos":[
              {"name":"McDonalds","white":"p/a.white.png","whiteHidden":"p/missing.png","dark":"p/a.dark.png"},
              {"name":"7-Eleven","white":null,"darkHidden":""}
            ]}
            """, "level01", Lookup);
        Assert.Equal("level01", level.Name);
        Assert.Equal(["McDonalds", "7-Eleven"], level.Logos.Select(l => l.Name));
        var first = level.Logos[0];
        Assert.Same(Pictures["p/a.white.png"], first.White);
        Assert.Null(first.WhiteHidden);
        Assert.Same(Pictures["p/a.dark.png"], first.Dark);
        Assert.Null(first.DarkHidden);
        Assert.All([level.Logos[1].White, level.Logos[1].WhiteHidden, level.Logos[1].Dark, level.Logos[1].DarkHidden], Assert.Null);
    }

    [Fact]
    public void An_empty_list_is_a_level_without_logos() =>
        Assert.Empty(LevelReader.FromJson("""{"logos":[]}""", "x", Lookup).Logos);

    [Theory]
    [InlineData("""[]""")]
    [InlineData("""{"logo":[]}""")]
    [InlineData("""{"logos":{}}""")]
    [InlineData("""{"logos":[1]}""")]
    [InlineData("""{"logos":[{"white":"p/a.white.png"}]}""")]
    [InlineData("""{"logos":[{"name":" "}]}""")]
    [InlineData("""{"logos":[{"name":5}]}""")]
    [InlineData("""{"logos":[{"name":"A","dark":7}]}""")]
    public void Rejects_what_is_not_a_level(string json) =>
        Assert.Throws<FormatException>(() => LevelReader.FromJson(json, "x", Lookup));

    /// <summary>
    /// The last three rows hold half of a surrogate pair, in a name, a path and a property key. Raw
    /// string literals pass the escape on unchanged, so the JSON reader has to deal with it.
    /// ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"logos\":[")]
    [InlineData("not json")]
    [InlineData("""{"logos":[{"name":"Fr\ud800ance"}]}""")]
    [InlineData("""{"logos":[{"name":"France","white":"p/\udc00.png"}]}""")]
    [InlineData("""{"lo\ud800gos":[]}""")]
    public void Rejects_what_is_not_json(string json) =>
        Assert.ThrowsAny<JsonException>(() => LevelReader.FromJson(json, "x", Lookup));
}
