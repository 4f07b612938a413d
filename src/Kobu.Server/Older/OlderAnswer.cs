namespace Kobu.Server.Older;

/// <summary>The older service's success answer around its data.</summary>
internal sealed record OlderAnswer<T>(string Code, bool Status, T Data);
