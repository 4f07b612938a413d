namespace Kobu.Server.Older;

/// <summary>The form sign-in's fields, as the API document shows them; the handler reads the form itself.</summary>
internal sealed record OlderLoginForm(string Username, string Password);
