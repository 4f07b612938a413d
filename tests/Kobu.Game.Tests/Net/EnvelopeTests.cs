/*
 * Checks how server answer text becomes game records and how game records become request text. The
 * reading tests hand a literal body to one of the static readers in MyUtilities and compare the
 * fields, list or exception that comes back; the writing test compares the exact output of
 * JsonRecord.Write. GetData also writes an Info log line, so its tests open a HeadlessHost before
 * the call, while the list and message readers run without one. Where a body has both envelopes,
 * Body.data wins over a top-level data.
 */
namespace Kobu.Game.Tests.Net;

using System.Text.Json;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Json;
using Kobu.Game.Net;
using Xunit;

/// <summary>The envelope readers and the records the game writes, on answers of every shape the server may send.</summary>
public class EnvelopeTests
{
    /// <summary>
    /// The first row shows two rules at once: the record in Body.data is preferred, and a record
    /// found there is not logged. A top-level data object is logged as its own JSON, without the
    /// envelope around it. An empty object, an empty array, a string, a number or a missing data
    /// gives null and no log line, not an exception.
    /// </summary>
    [Theory]
    // body, the pet id read (null for no record), the text logged (null for nothing)
    [InlineData("{\"Body\":{\"data\":{\"id\":\"inner\"}},\"data\":{\"id\":\"outer\",\"name\":\"o\"}}", "inner", null)]
    [InlineData("{\"data\":{\"id\":\"p1\",\"design_id\":\"4\"}}", "p1", "{\"id\":\"p1\",\"design_id\":\"4\"}")]
    [InlineData("{\"data\":{\"id\":\"p1\",\"unknown\":[1,2]}}", "p1", "{\"id\":\"p1\",\"unknown\":[1,2]}")]
    [InlineData("{\"data\":{}}", null, null)]
    [InlineData("{\"data\":[]}", null, null)]
    [InlineData("{\"data\":\"p1\"}", null, null)]
    [InlineData("{\"data\":42}", null, null)]
    [InlineData("{\"message\":\"no data\"}", null, null)]
    [InlineData("{\"Body\":{}}", null, null)]
    public void GetDataReadsTheRecordFromBodyDataOrData(string body, string? id, string? logged)
    {
        using var host = new HeadlessHost();

        var pet = MyUtilities.GetData<PetInfo>(body);

        // A null id stands for no record at all: a record left at its defaults would have the id
        // "" and fail here.
        Assert.Equal(id, pet?.id);
        // The whole Info list is compared, so a second line from the reader fails the test as
        // surely as a missing one.
        Assert.Equal(logged is null ? [] : new[] { logged }, host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void GetDataFillsKnownFieldsKeepsDefaultsForMissingOnesAndReadsNestedRecords()
    {
        using var host = new HeadlessHost();
        var pet = MyUtilities.GetData<PetInfo>("{\"data\":{\"id\":\"9\",\"design_id\":\"3\",\"owner\":\"x\"}}")!;
        // The body has no name or image, so both stay "" rather than null, and the extra "owner"
        // member does no harm.
        Assert.Equal(("9", "3", "", ""), (pet.id, pet.design_id, pet.name, pet.image));

        var login = MyUtilities.GetData<LoginInfo>(
            "{\"data\":{\"token_type\":\"Bearer\",\"access_token\":\"a.b.c\",\"refresh_token\":\"r1\",\"user\":{\"player_id\":\"5\",\"wallet_id\":\"w\",\"username\":\"kobu\",\"status\":\"active\"}}}")!;
        Assert.Equal(("Bearer", "a.b.c", "r1"), (login.token_type, login.access_token, login.refresh_token));
        Assert.Equal(("5", "w", "kobu", "active"), (login.user!.player_id, login.user.wallet_id, login.user.username, login.user.status));

        // The reader's log line never shows the tokens.
        var line = Assert.Single(host.Log.Messages(LogLevel.Info), m => m.Contains("token_type", StringComparison.Ordinal));
        // Picking the line by "token_type" first proves that it was written; without that, these
        // two checks would also pass on an empty log.
        Assert.DoesNotContain("a.b.c", line, StringComparison.Ordinal);
        Assert.DoesNotContain("r1", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// These bodies throw, where other unusable ones give null. An array under data fails once it
    /// holds an element, though an empty one reads as no record, and a repeated "id" key is refused
    /// instead of one value winning. ThrowsAny leaves the exception type open.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("")]
    [InlineData("{\"data\":[{\"id\":\"a\"}]}")]
    [InlineData("{\"data\":{\"id\":1,\"id\":2}}")]
    public void GetDataFailsOnTextThatIsNotAnObjectRecord(string body)
    {
        using var host = new HeadlessHost();
        Assert.ThrowsAny<Exception>(() => MyUtilities.GetData<PetInfo>(body));
    }

    /// <summary>
    /// The reader accepts three shapes: Body.data, data, or an array as the whole text. With both
    /// envelopes present only "c" is read, so the lists are not merged. An empty array is a valid
    /// answer and gives an empty list, which joins to "".
    /// </summary>
    [Theory]
    // body, ids read in order
    [InlineData("[{\"id\":\"a\"},{\"id\":\"b\"}]", "a,b")]
    [InlineData("{\"data\":[{\"id\":\"a\"},{\"id\":\"b\"}]}", "a,b")]
    [InlineData("{\"Body\":{\"data\":[{\"id\":\"c\"}]},\"data\":[{\"id\":\"a\"}]}", "c")]
    [InlineData("{\"data\":[]}", "")]
    [InlineData("[]", "")]
    public void GetDataListFromSeverReadsBodyDataDataOrABareArray(string body, string ids)
    {
        var list = MyUtilities.GetDataListFromSever<PetInfo>(body);
        Assert.Equal(ids, string.Join(',', list.Select(p => p.id)));
    }

    /// <summary>
    /// Unlike GetData, which answers null for a missing record, the list reader throws when there
    /// is no array to read. One null element fails the whole list, so callers get no partial result
    /// and no null entry.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"id\":\"a\"}}")]
    [InlineData("{\"data\":\"a\"}")]
    [InlineData("{\"Body\":{\"data\":{}}}")]
    [InlineData("{\"message\":\"no list\"}")]
    [InlineData("[{\"id\":\"a\"},null]")]
    [InlineData("not json")]
    public void GetDataListFromSeverFailsWhereNoListOfRecordsIs(string body)
    {
        Assert.ThrowsAny<Exception>(() => MyUtilities.GetDataListFromSever<PetInfo>(body));
    }

    [Fact]
    public void GetDatasReadsAnArrayNodeOrABareArrayText()
    {
        // GetDatas is called with a parsed node here and with raw text below; both must lead to an
        // array.
        var node = JsonTree.Member(JsonTree.Parse("{\"rows\":[{\"token_id\":\"7\"},{\"id\":3}]}"), "rows");
        var fromNode = MyUtilities.GetDatas<PetBuy>(node);
        // A missing number stays 0 and a missing text stays "", so the first row reads as (0, "7")
        // and the second as (3, "").
        Assert.Equal(new[] { (0, "7"), (3, "") }, fromNode.Select(p => (p.id, p.token_id)));

        var fromText = MyUtilities.GetDatas<PetBuy>("[{\"id\":4,\"token_id\":\"8\"}]");
        Assert.Equal((4, "8"), (fromText[0].id, fromText[0].token_id));
        // Throws matches the exact type, so the FormatException is part of what callers can rely
        // on when the text is an object.
        Assert.Throws<FormatException>(() => MyUtilities.GetDatas<PetBuy>("{\"id\":4}"));
    }

    [Fact]
    public void GetDataStringListUnquotesEachElementOfData()
    {
        // Elements that are not strings come back as their JSON text: 3 becomes "3" and true
        // becomes "true".
        Assert.Equal(new[] { "a", "b c", "3", "true" }, MyUtilities.GetDataStringList("{\"data\":[\"a\",\"b c\",3,true]}"));
        Assert.Empty(MyUtilities.GetDataStringList("{\"data\":[]}"));
        Assert.Throws<FormatException>(() => MyUtilities.GetDataStringList("{\"data\":{}}"));
        // A bare array is refused here, although GetDataListFromSever and GetDatas both accept
        // one.
        Assert.Throws<FormatException>(() => MyUtilities.GetDataStringList("[\"a\"]"));
    }

    /// <summary>
    /// Only the outer quotes are taken off: the escaped line break in the second row comes back as
    /// a backslash and an n, not as a real break. A message nested under data is not looked for,
    /// and an answer without a top-level message gives "", never null.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"The name is taken.\"}", "The name is taken.")]
    [InlineData("{\"message\":\"two\\nlines\"}", "two\\nlines")]
    [InlineData("{\"message\":12}", "12")]
    [InlineData("{\"data\":{\"message\":\"nested\"}}", "")]
    [InlineData("{}", "")]
    [InlineData("[]", "")]
    public void GetMessageErrorGivesTheTopLevelMessageWithoutQuotes(string body, string message)
    {
        Assert.Equal(message, MyUtilities.GetMessageError(body));
    }

    [Fact]
    public void GetMessageErrorFailsOnTextThatIsNotJson()
    {
        // A plain-text error page throws instead of giving "", so a caller that may receive one
        // has to expect a JsonException.
        Assert.ThrowsAny<JsonException>(() => MyUtilities.GetMessageError("Internal Server Error"));
    }

    /// <summary>
    /// Each row pairs a record with its exact text. The first pins the defaults: a new
    /// CompleteGameInfo already says "win" with score 0, and unset texts are written as "" instead
    /// of being left out. The last has a quote and a backslash in the password, which must each
    /// gain one backslash.
    /// </summary>
    public static TheoryData<object, string> Records() => new()
    {
        { new CompleteGameInfo(), "{\"game_id\":\"\",\"id\":\"\",\"score\":0,\"game_status\":\"win\",\"replay\":\"\"}" },
        {
            new CompleteGameInfo { game_id = "41", id = "3", score = 1200, game_status = "loose", replay = "e30=" },
            "{\"game_id\":\"41\",\"id\":\"3\",\"score\":1200,\"game_status\":\"loose\",\"replay\":\"e30=\"}"
        },
        { new CreateGameInfo { id = "3" }, "{\"id\":\"3\"}" },
        { new PetDf { token_id = "1000001" }, "{\"token_id\":\"1000001\"}" },
        { new LoginRequest { username = "kobu", password = "p\"w\\d" }, "{\"username\":\"kobu\",\"password\":\"p\\\"w\\\\d\"}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsAreWrittenAsCompactJsonInFieldOrder(object record, string json)
    {
        // The comparison is on text, not on parsed JSON, so reordering the fields of a record or
        // adding spaces breaks it.
        Assert.Equal(json, JsonRecord.Write(record));
    }
}
