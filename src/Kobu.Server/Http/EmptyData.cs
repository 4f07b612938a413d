namespace Kobu.Server.Http;

/// <summary>Written as {} where the answer has no record (no default pet).</summary>
internal sealed record EmptyData;
