/*
 * Pins down how RichText.Parse cuts marked-up text into styled spans and sprite spans, and how
 * StripTags treats tags it can't read. The tests work on strings alone and need no world or
 * canvas.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    [Fact]
    public void Colour_and_bold_tags_nest_and_close()
    {
        var s = RichText.Parse("Get <color=#FF0000>red <b>bold</b></color> now");

        // The bold span sits inside the colour, so it is red as well; closing the colour returns "
        // now" to null, meaning no colour of its own.
        Assert.Equal(["Get ", "red ", "bold", " now"], s.Select(x => x.Text));
        Assert.Equal([null, ColorF.Red, ColorF.Red, null], s.Select(x => x.Color));
        Assert.Equal([false, false, true, false], s.Select(x => x.Bold));
    }

    [Theory]
    [InlineData("<sprite name=\"coin\">", "coin", -1)]
    [InlineData("<sprite name=coin>", "coin", -1)]
    [InlineData("<sprite=3>", null, 3)]
    [InlineData("<sprite index=12>", null, 12)]
    public void Sprite_tags_name_or_number_the_sprite(string tag, string? name, int index)
    {
        var s = RichText.Parse("x" + tag + "y");

        // The sprite takes a span between "x" and "y". A named sprite has index -1, and a numbered
        // one has a null name.
        Assert.Equal(3, s.Count);
        Assert.True(s[1].IsSprite);
        Assert.Equal(name, s[1].SpriteName);
        Assert.Equal(index, s[1].SpriteIndex);
    }

    [Theory]
    [InlineData("a < b and c > d")]
    [InlineData("<color=#XYZ>x")]
    [InlineData("</b>x</color>")]
    [InlineData("<i>x</i>")]
    [InlineData("<b unclosed")]
    [InlineData("<sprite>")]
    [InlineData("<sprite name=>")]
    public void Bad_tags_stay_as_text(string text)
    {
        // Stripping must hand back the input unchanged, whether the value is bad, the tag unknown,
        // the bracket unclosed or the closing tag without an opener.
        Assert.Equal(text, RichText.StripTags(text));
    }

    [Fact]
    public void An_unclosed_tag_styles_to_the_end_and_8_digit_colours_carry_alpha()
    {
        var s = RichText.Parse("<b><color=#00FF0080>go");

        // Two tags with no text between them leave no empty span behind, so only "go" comes out.
        Assert.Single(s);
        Assert.True(s[0].Bold);
        Assert.Equal(0x80 / 255f, s[0].Color!.Value.A, 3);
    }
}
