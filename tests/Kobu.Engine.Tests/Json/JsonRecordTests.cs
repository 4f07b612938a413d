/*
 * Fixes the JSON form of plain records and what JsonRecord accepts when reading one back. The
 * nested types are the records: each has public fields picked to show certain rules, such as null
 * handling, initial values or number ranges. Write is compared with exact text, so field order and
 * number format are part of the contract, while Read is tested as lenient about missing or unknown
 * members and strict about values that do not fit.
 */
namespace Kobu.Engine.Tests.Json;

using System.Text.Json;
using Kobu.Engine.Json;
using Xunit;

public class JsonRecordTests
{
    public class Pet
    {
        public string id = "";
        public int level;
    }

    /// <summary>
    /// Has a field for each kind the writer supports, next to a static field, a property and a
    /// private field that must not appear in the output.
    /// </summary>
    public class Everything
    {
        public string? name;
        public int count = 7;
        public long big;
        public float ratio;
        public double precise;
        public bool flag;
        public Pet? pet;
        public List<int> numbers = new();
        public Pet[] pets = [];
        public List<string>? tags;
        public Day day;
        public static int Ignored = 5;
        public int Property { get; set; } = 9;
#pragma warning disable CS0414, IDE0052 // present so the writer can show it skips non-public fields
        private int _hidden = 3;
#pragma warning restore CS0414, IDE0052
    }

    public enum Day { Monday, Tuesday }

    public class Base
    {
        public int first;
    }

    public class Derived : Base
    {
        public int second;
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    /// <summary>
    /// Refers to its own type, which allows both a null end and a record that contains itself.
    /// </summary>
    public class Node
    {
        public string label = "";
        public Node? next;
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a test can tell a member that kept its
    /// value from one that was reset.
    /// </summary>
    public class WithDefaults
    {
        public string username = "guest";
        public int score = 42;
        public string? token;
        public List<Pet>? pets;
        public Pet? pet;
    }

    public class Numbers
    {
        public int i;
        public long l;
        public byte b;
        public float f;
        public double d;
        public bool ok;
        public string text = "";
    }

    /// <summary>
    /// A dictionary is not a supported field type; the error has to point to this field.
    /// </summary>
    public class Unsupported
    {
        public Dictionary<string, int> map = new();
    }

    [Fact]
    public void WritesPublicFieldsCompactlyInDeclarationOrder()
    {
        var record = new Everything
        {
            big = 9_000_000_000,
            ratio = 0.1f,
            precise = 1.0 / 3,
            flag = true,
            pet = new Pet { id = "p1", level = 2 },
            numbers = [1, -2],
            pets = [new Pet { id = "a" }, new Pet { id = "b", level = 1 }],
            day = Day.Tuesday,
        };

        // The unset name and tags are null in the record, yet are written as empty text and an
        // empty list. The float appears in its short form, 0.1, and the enum as its number, 1 for
        // Tuesday.
        Assert.Equal(
            "{\"name\":\"\",\"count\":7,\"big\":9000000000,\"ratio\":0.1,\"precise\":0.3333333333333333,\"flag\":true,"
            + "\"pet\":{\"id\":\"p1\",\"level\":2},\"numbers\":[1,-2],\"pets\":[{\"id\":\"a\",\"level\":0},{\"id\":\"b\",\"level\":1}],"
            + "\"tags\":[],\"day\":1}",
            JsonRecord.Write(record));
    }

    [Fact]
    public void WritesBaseClassFieldsBeforeDerivedOnesAndNullNestedRecordAsNull()
    {
        Assert.Equal("{\"first\":1,\"second\":2}", JsonRecord.Write(new Derived { first = 1, second = 2 }));
        // Unlike text and lists, a nested record that is null stays null, so an absent one can be
        // told from an empty one.
        Assert.Equal("{\"label\":\"x\",\"next\":null}", JsonRecord.Write(new Node { label = "x" }));
    }

    [Fact]
    public void WritesTextAsUtf8EscapingOnlyWhatJsonRequires()
    {
        var text = JsonRecord.Write(new Pet { id = "é ✓ <b>&'\"\\\n\t" });

        // Only the quote, the backslash and control characters are escaped. Accents, symbols,
        // angle brackets and the apostrophe stay as they are, which the default encoder of
        // System.Text.Json would not do.
        Assert.Equal("{\"id\":\"é ✓ <b>&'\\\"\\\\\\n\\t\",\"level\":0}", text);
        Assert.Equal("é ✓ <b>&'\"\\\n\t", JsonRecord.Read<Pet>(text)!.id);
    }

    [Fact]
    public void RoundTripsEverySupportedKind()
    {
        var record = new Everything
        {
            name = "n",
            big = long.MinValue,
            ratio = 123.456f,
            precise = double.Epsilon,
            flag = true,
            pet = new Pet { id = "p", level = -1 },
            numbers = [3],
            pets = [new Pet()],
            tags = ["x", ""],
            day = Day.Tuesday,
        };

        var copy = JsonRecord.Read<Everything>(JsonRecord.Write(record))!;

        // The records are classes without value equality, so their texts are compared instead. The
        // checks after it look at the copy directly, since a value lost in writing would be
        // missing from both texts.
        Assert.Equal(JsonRecord.Write(record), JsonRecord.Write(copy));
        Assert.Equal(123.456f, copy.ratio);
        Assert.Equal(double.Epsilon, copy.precise);
        Assert.Equal(["x", ""], copy.tags);
    }

    [Fact]
    public void NonFiniteFloatsTravelAsNamedStrings()
    {
        // JSON has no number for NaN or infinity, so they travel as strings, and reading must turn
        // them back into numbers.
        var numbers = new Numbers { f = float.NaN, d = double.NegativeInfinity };

        var text = JsonRecord.Write(numbers);
        var copy = JsonRecord.Read<Numbers>(text)!;

        Assert.Contains("\"f\":\"NaN\"", text);
        Assert.True(float.IsNaN(copy.f));
        Assert.Equal(double.NegativeInfinity, copy.d);
    }

    [Fact]
    public void WritingARecordThatContainsItselfFailsClearly()
    {
        var node = new Node();
        node.next = node;

        // The writer must stop at a depth limit. Endless recursion would overflow the stack and
        // end the whole test process, which no caller can catch.
        var error = Assert.Throws<JsonException>(() => JsonRecord.Write(node));
        Assert.Contains("deeper", error.Message);
    }

    [Fact]
    public void AFieldOfAnUnsupportedTypeIsNamedInTheError()
    {
        var error = Assert.Throws<NotSupportedException>(() => JsonRecord.Write(new Unsupported()));
        Assert.Contains("Unsupported.map", error.Message);
    }

    /// <summary>
    /// Missing, blank and literal null text all mean that there is no record, and give null through
    /// both the generic and the typed overload, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n\t")]
    [InlineData("null")]
    public void EmptyTextReadsAsNoRecord(string? text)
    {
        Assert.Null(JsonRecord.Read<Pet>(text));
        Assert.Null(JsonRecord.Read(typeof(Pet), text));
    }

    [Fact]
    public void ReadingIgnoresUnknownMembersAndKeepsInitialValuesOfMissingOnes()
    {
        // The unknown member is skipped with all its nested content. An explicit null for text
        // becomes empty text, and the missing list, null at first, becomes an empty one. The
        // missing score keeps 42 and the missing pet stays null.
        var record = JsonRecord.Read<WithDefaults>("{\"extra\":{\"deep\":[1,2]},\"username\":\"ann\",\"token\":null}")!;

        Assert.Equal("ann", record.username);
        Assert.Equal(42, record.score);
        Assert.Equal("", record.token);
        Assert.NotNull(record.pets);
        Assert.Empty(record.pets);
        Assert.Null(record.pet);
    }

    [Fact]
    public void ReadsStructsNestedRecordsListsAndArrays()
    {
        var point = JsonRecord.Read<Point>("{\"y\":2,\"x\":1}");
        // Members may come in any order, an enum is also read from its name whatever the case, and
        // a null inside an array remains a null element.
        var everything = JsonRecord.Read<Everything>("{\"pet\":{\"id\":\"z\"},\"pets\":[{\"level\":5},null],\"numbers\":[4,5,6],\"day\":\"monday\"}")!;

        Assert.Equal(new Point { x = 1, y = 2 }, point);
        Assert.Equal("z", everything.pet!.id);
        Assert.Equal(5, everything.pets[0].level);
        Assert.Null(everything.pets[1]);
        Assert.Equal([4, 5, 6], everything.numbers);
        Assert.Equal(Day.Monday, everything.day);
    }

    /// <summary>
    /// What counts is the value, not the notation: 3.0 and 1e3 are whole numbers and fit. The last
    /// row is the lowest int, which must not be taken for an overflow.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":\"12\"}", 12)]
    [InlineData("{\"i\":3.0}", 3)]
    [InlineData("{\"i\":1e3}", 1000)]
    [InlineData("{\"i\":-2147483648}", int.MinValue)]
    public void IntegerFieldsAcceptIntegralNumbersAndNumericStrings(string text, int expected)
    {
        Assert.Equal(expected, JsonRecord.Read<Numbers>(text)!.i);
    }

    [Fact]
    public void TextFieldsTakeNumbersAndBooleansAsTheirText()
    {
        Assert.Equal("17", JsonRecord.Read<Numbers>("{\"text\":17}")!.text);
        Assert.Equal("true", JsonRecord.Read<Numbers>("{\"text\":true}")!.text);
    }

    /// <summary>
    /// The rows cover broken syntax, including a surplus brace after a complete record, then a root
    /// that is not an object, then members that do not fit: a fraction, values one above the int
    /// and byte limits, and a 1 where a boolean belongs.
    /// </summary>
    [Theory]
    [InlineData("{bad")]
    [InlineData("not json")]
    [InlineData("{\"i\":1}}")]
    [InlineData("[1,")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"i\":3.5}")]
    [InlineData("{\"i\":\"abc\"}")]
    [InlineData("{\"i\":2147483648}")]
    [InlineData("{\"b\":256}")]
    [InlineData("{\"ok\":1}")]
    [InlineData("{\"text\":{}}")]
    [InlineData("{\"f\":[]}")]
    public void TextThatIsNotJsonOrDoesNotFitTheRecordFailsWithAJsonException(string text)
    {
        // ThrowsAny also accepts subclasses, which matters because the System.Text.Json reader
        // reports bad syntax with a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Read<Numbers>(text));
    }

    [Fact]
    public void AMismatchNamesTheMemberPathButNotTheValue()
    {
        var error = Assert.Throws<JsonException>(() => JsonRecord.Read<Everything>("{\"pets\":[{\"level\":\"secret-value\"}]}"));

        // The path starts at the record type and includes the array index, which is enough to find
        // the bad member. The value is left out, so a logged error does not reveal the data.
        Assert.Contains("Everything.pets[0].level", error.Message);
        Assert.DoesNotContain("secret-value", error.Message);
    }
}
