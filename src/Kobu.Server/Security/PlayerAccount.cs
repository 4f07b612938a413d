namespace Kobu.Server.Security;

/// <summary>The user type the password hasher is keyed on; it reads nothing from it.</summary>
internal sealed class PlayerAccount;
