namespace Kobu.Game.Net;

using System.Text.Json.Nodes;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;

/// <summary>Readers of the server's answer envelope: "data", or "data" inside "Body"; "message" for errors.</summary>
public static class MyUtilities
{
    /// <summary>One record from the envelope, or none when "data" is empty or not an object.</summary>
    public static T? GetData<T>(string dataTxt)
        where T : class
    {
        var root = JsonTree.Parse(dataTxt);
        // "Body" wins when present: a "data" beside it is ignored, and this path logs nothing.
        if (Has(root, "Body"))
        {
            return JsonRecord.Read<T>(JsonTree.Text(JsonTree.Member(JsonTree.Member(root, "Body"), "data")));
        }
        var data = JsonTree.Member(root, "data");
        if (JsonTree.Count(data) == 0)
        {
            return JsonRecord.Read<T>("");
        }
        var text = JsonTree.Text(data);
        // The payload can be a sign-in record with tokens, so it is masked before logging.
        Debug.Log(SecretMask.MaskJson(text));
        return JsonRecord.Read<T>(text);
    }

    /// <summary>A list of records from "Body"."data", "data", or a bare array.</summary>
    public static List<T> GetDataListFromSever<T>(string dataTxt)
        where T : class
    {
        var root = JsonTree.Parse(dataTxt);
        if (Has(root, "Body"))
        {
            return GetDatas<T>(JsonTree.Member(JsonTree.Member(root, "Body"), "data"));
        }
        if (Has(root, "data"))
        {
            return GetDatas<T>(JsonTree.Member(root, "data"));
        }
        return GetDatas<T>(root);
    }

    public static List<T> GetDatas<T>(JsonNode? data)
        where T : class
    {
        // Null fails this test too, so a missing list throws, while an empty array gives an empty
        // list.
        if (data is not JsonArray array)
        {
            throw new FormatException("The server's answer holds no list where one was expected.");
        }
        var list = new List<T>(array.Count);
        foreach (var element in array)
        {
            // One unreadable entry fails the whole call; no partial list is returned.
            var record = JsonRecord.Read<T>(JsonTree.Text(element))
                ?? throw new FormatException("The server's list holds an empty entry.");
            list.Add(record);
        }
        return list;
    }

    public static List<T> GetDatas<T>(string dataTxt)
        where T : class => GetDatas<T>(JsonTree.Parse(dataTxt));

    public static List<string> GetDataStringList(string dataTxt)
    {
        // Only a top-level "data" is read here, not one inside "Body".
        var data = JsonTree.Member(JsonTree.Parse(dataTxt), "data");
        if (data is not JsonArray array)
        {
            throw new FormatException("The server's answer holds no \"data\" list.");
        }
        var list = new List<string>(array.Count);
        foreach (var element in array)
        {
            list.Add(JsonTree.Text(element).Trim('"'));
        }
        return list;
    }

    /// <summary>The text of "message" without its surrounding quotes (escapes stay as written), in the player's language where the tables know it.</summary>
    public static string GetMessageError(string res) => ServerText.Translate(JsonTree.Text(JsonTree.Member(JsonTree.Parse(res), "message")).Trim('"'));

    /// <summary>
    /// True even for a null value, so {"data":null} takes the "data" branch; false for a bare
    /// array.
    /// </summary>
    private static bool Has(JsonNode? node, string name) => node is JsonObject o && o.ContainsKey(name);
}
