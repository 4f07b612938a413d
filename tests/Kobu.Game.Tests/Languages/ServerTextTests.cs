/*
 * Checks that refusals written by the server in English are shown in the player's language. The
 * theory calls ServerText.Translate directly with sample messages. The other test provokes a real
 * refusal by creating an account whose name is taken and reads the notice the game shows. Together
 * they tie the patterns in the tables to the wording the server really sends.
 */
namespace Kobu.Game.Tests.Languages;

using Kobu.Game.Account;
using Kobu.Game.Content;
using Kobu.Game.Net;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The server's refusals in the player's language where the tables know them, as the server sent them otherwise.</summary>
public sealed class ServerTextTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Values inside a message survive translation: bob_1 and 30 reappear in the Japanese and
    /// Spanish texts. The whole message must match, so a known sentence with " And more." after it
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "Wrong user name or password.", "Wrong user name or password.")]
    [InlineData("de", "Wrong user name or password.", "Benutzername oder Passwort ist falsch.")]
    [InlineData("ja", "The user name bob_1 is taken. Choose another.", "ユーザー名 bob_1 は使われています。別の名前を選んでください。")]
    [InlineData("es", "Too many wrong passwords for this account from here. Try again in 30 seconds.",
        "Demasiadas contraseñas incorrectas para esta cuenta desde aquí. Inténtalo de nuevo en 30 segundos.")]
    [InlineData("de", "Something the tables do not know.", "Something the tables do not know.")]
    [InlineData("de", "Wrong user name or password. And more.", "Wrong user name or password. And more.")]
    public void KnownMessagesAreTranslatedWithTheirValuesAndOthersPassThrough(string language, string message, string shown)
    {
        // The language in use is static state shared by the tests, so it is reset before the
        // change and again in the finally block, even when the assertion throws.
        Texts.Reset();
        try
        {
            Texts.Use(language);
            Assert.Equal(shown, ServerText.Translate(message));
        }
        finally
        {
            Texts.Reset();
        }
    }

    [Fact]
    public void TheRealServersAccountRefusalReadsInThePlayersLanguage()
    {
        using var session = new GameSession(server.BaseUrl, startup: s => s with { Language = "de" });
        // This creates the account first, so the same name typed into the popup below is refused
        // by the server.
        var taken = session.CreatePlayer();
        session.LoadScene(Kobu.Game.Scenes.LoginSceneBuilder.BuildIndex);
        var popup = PopUp.Instance!.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount, false);
        session.TypeInto(popup.userName!, taken);
        session.TypeInto(popup.passWord!, "long enough password");
        session.Click(popup.btn_CreateAccount!);
        Assert.True(session.RunUntil(() => session.NoticeShowing()));

        Assert.Equal($"Der Benutzername {taken} ist vergeben. Wähle einen anderen.", session.NoticeText());
    }
}
