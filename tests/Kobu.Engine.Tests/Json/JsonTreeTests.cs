/*
 * Checks the JSON reading helpers as a chain: Parse gives the root, Member and Element step down
 * to a node, and Text, Value or Count read it. A step that leads nowhere gives null, which Member,
 * Text, Value and Count accept, so a path can be followed without a check between steps.
 */
namespace Kobu.Engine.Tests.Json;

using System.Text.Json;
using Kobu.Engine.Json;
using Xunit;

public class JsonTreeTests
{
    private const string Sample = "{\"data\":{\"total\":12,\"ok\":true,\"list\":[1,\"two\",{}],\"message\":\"line\\nbreak \\\"q\\\" é\"},\"empty\":{},\"nothing\":null}";

    [Theory]
    [InlineData("total", "12")]
    [InlineData("ok", "true")]
    [InlineData("list", "[1,\"two\",{}]")]
    [InlineData("message", "\"line\\nbreak \\\"q\\\" é\"")]
    [InlineData("missing", "")]
    public void TextIsCompactJsonOfTheNodeAndEmptyWhenAbsent(string member, string expected)
    {
        var data = JsonTree.Member(JsonTree.Parse(Sample), "data");

        Assert.Equal(expected, JsonTree.Text(JsonTree.Member(data, member)));
    }

    [Fact]
    public void TextOfAWholeObjectIsCompact()
    {
        Assert.Equal("{\"a\":[1,2],\"b\":{\"c\":\"d\"}}", JsonTree.Text(JsonTree.Parse("{ \"a\" : [ 1 , 2 ],\n \"b\": {\"c\": \"d\"} }")));
    }

    /// <summary>
    /// "data" counts 4 for total, ok, list and message. A JSON null and a missing member both count
    /// 0, so Count cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("data", 4)]
    [InlineData("empty", 0)]
    [InlineData("nothing", 0)]
    [InlineData("missing", 0)]
    public void CountIsMembersOrElementsAndZeroOtherwise(string member, int expected)
    {
        Assert.Equal(expected, JsonTree.Count(JsonTree.Member(JsonTree.Parse(Sample), member)));
    }

    [Fact]
    public void CountOfScalarsAndArrays()
    {
        var list = JsonTree.Member(JsonTree.Member(JsonTree.Parse(Sample), "data"), "list");

        Assert.Equal(3, JsonTree.Count(list));
        Assert.Equal(0, JsonTree.Count(JsonTree.Element(list, 0)));
        Assert.Equal(0, JsonTree.Count(JsonTree.Element(list, 1)));
        Assert.Equal(0, JsonTree.Count(null));
    }

    [Fact]
    public void ElementAndMemberGiveNullOutsideTheNode()
    {
        var root = JsonTree.Parse(Sample);
        var list = JsonTree.Member(JsonTree.Member(root, "data"), "list");

        Assert.Equal("\"two\"", JsonTree.Text(JsonTree.Element(list, 1)));
        // The list has indexes 0 to 2, so 3 is the first one past its end.
        Assert.Null(JsonTree.Element(list, 3));
        Assert.Null(JsonTree.Element(list, -1));
        Assert.Null(JsonTree.Element(root, 0));
        Assert.Null(JsonTree.Member(list, "data"));
        Assert.Null(JsonTree.Member(null, "data"));
        Assert.Null(JsonTree.Member(JsonTree.Member(null, "a"), "b"));
    }

    [Fact]
    public void ValueIsThePlainStringWithoutQuotes()
    {
        var data = JsonTree.Member(JsonTree.Parse(Sample), "data");

        Assert.Equal("line\nbreak \"q\" é", JsonTree.Value(JsonTree.Member(data, "message")));
        Assert.Equal("12", JsonTree.Value(JsonTree.Member(data, "total")));
        Assert.Equal("", JsonTree.Value(JsonTree.Member(data, "missing")));
    }

    /// <summary>
    /// ThrowsAny also accepts derived types, which matters because System.Text.Json reports syntax
    /// errors with a subclass of JsonException. A repeated key is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("<html>")]
    [InlineData("{\"a\":1,\"a\":2}")]
    public void ParseFailsWithAJsonExceptionOnTextThatIsNotJson(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonTree.Parse(text));
    }
}
