namespace Kobu.Server.ApiDocs;

/// <summary>Endpoint metadata naming the document's security schemes a call needs, where the check is a filter the document cannot see.</summary>
internal sealed record DocumentedSecurity(params string[] Schemes);
