/*
 * Pins down how SecretMask.MaskJson hides the string values of secret members in log text. The
 * tables pair input with exact output, so they also show that spacing, escapes and all other
 * members come back unchanged. The text need not be valid JSON, and a final test surrounds a
 * secret with random fragments.
 */
namespace Kobu.Engine.Tests.Diagnostics;

using Kobu.Engine.Diagnostics;
using Xunit;

public class SecretMaskTests
{
    /// <summary>
    /// A name is compared after its escapes are resolved, yet is written back as it was spelled. An
    /// escaped quote does not end a value, an empty value is masked too, and JSON held inside a
    /// string is masked with its own level of escaping kept.
    /// </summary>
    [Theory]
    [InlineData("{\"access_token\":\"abc\",\"x\":1}", "{\"access_token\":\"***\",\"x\":1}")]
    [InlineData("{\"token_type\":\"Bearer\",\"access_token\":\"a.b.c\",\"refresh_token\":\"r\",\"user\":{\"password\":\"p\"}}",
        "{\"token_type\":\"Bearer\",\"access_token\":\"***\",\"refresh_token\":\"***\",\"user\":{\"password\":\"***\"}}")]
    [InlineData("{ \"password\" :\n\t \"p w\" }", "{ \"password\" :\n\t \"***\" }")]
    [InlineData("{\"password\":\"a\\\"b\\\\\",\"next\":\"keep\"}", "{\"password\":\"***\",\"next\":\"keep\"}")]
    [InlineData("{\"password\":\"\"}", "{\"password\":\"***\"}")]
    [InlineData("{\"pass\\u0077ord\":\"s\"}", "{\"pass\\u0077ord\":\"***\"}")]
    [InlineData("{\"msg\":\"the \\\"password\\\": \\\"x\\\" field\",\"password\":\"s\"}", "{\"msg\":\"the \\\"password\\\": \\\"***\\\" field\",\"password\":\"***\"}")]
    [InlineData("{\"Body\":\"{\\\"access_token\\\":\\\"t\\\",\\\"n\\\":1}\"}", "{\"Body\":\"{\\\"access_token\\\":\\\"***\\\",\\\"n\\\":1}\"}")]
    public void HidesStringValuesOfSecretMembers(string text, string expected)
    {
        Assert.Equal(expected, SecretMask.MaskJson(text));
    }

    /// <summary>
    /// Only a whole name in the exact case counts, and only as a member name, not as a value. Null
    /// and numbers stay visible.
    /// </summary>
    [Theory]
    [InlineData("{\"my_password\":\"v\",\"Password\":\"v\",\"password_hint\":\"v\",\"accesstoken\":\"v\"}")]
    [InlineData("{\"note\":\"password\",\"other\":\"access_token\"}")]
    [InlineData("[\"password\",\"secret\"]")]
    [InlineData("{\"password\":null,\"access_token\":123}")]
    [InlineData("no json here, just a password mention")]
    [InlineData("{\"data\":{\"total\":12}}")]
    public void LeavesEverythingElseAsItWas(string text)
    {
        Assert.Equal(text, SecretMask.MaskJson(text));
    }

    /// <summary>
    /// A value cut off before its closing quote is masked to the end of the text, and null input
    /// gives empty text.
    /// </summary>
    [Theory]
    [InlineData("Login answer: {\"refresh_token\": \"r1\", broken", "Login answer: {\"refresh_token\": \"***\", broken")]
    [InlineData("{\"access_token\":\"abc", "{\"access_token\":\"***")]
    [InlineData("{\"password\":\"abc\\", "{\"password\":\"***")]
    [InlineData("'single' {\"password\":'x'} \"password\":\"y\"", "'single' {\"password\":'x'} \"password\":\"***\"")]
    [InlineData("\"", "\"")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void WorksOnTextThatIsNotValidJson(string? text, string expected)
    {
        Assert.Equal(expected, SecretMask.MaskJson(text));
    }

    [Fact]
    public void NeverThrowsAndNeverLetsAPlainSecretValueThroughOnRandomText()
    {
        var random = new Random(7);
        string[] pieces = ["{", "}", "\"", ":", "\\", ",", " ", "password", "access_token", "\\u0070", "\\\"", "x", "[", "]"];
        for (var round = 0; round < 2000; round++)
        {
            var noise = string.Concat(Enumerable.Range(0, random.Next(0, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
            // The noise of 0 to 29 pieces can end inside an open string or after a backslash,
            // which shifts how the quotes of the secret member pair up.
            var text = noise + "{\"password\":\"TOPSECRET\"}";

            var masked = SecretMask.MaskJson(text);

            Assert.DoesNotContain("TOPSECRET", masked);
        }
    }
}
