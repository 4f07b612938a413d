namespace Kobu.Server.ApiDocs;

using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

internal static class BodyDescription
{
    /// <summary>
    /// Describes the JSON body as <typeparamref name="TBody"/> where the handler takes the raw JSON
    /// (to name a missing or mistyped member itself), which the document would show as "any JSON".
    /// </summary>
    public static RouteHandlerBuilder DescribesBodyAs<TBody>(this RouteHandlerBuilder builder) =>
        builder.AddOpenApiOperationTransformer(async (operation, context, ct) =>
        {
            if (operation.RequestBody?.Content?.TryGetValue("application/json", out var media) == true)
            {
                media.Schema = await context.GetOrCreateSchemaAsync(typeof(TBody), null, ct);
            }
        });

    /// <summary>
    /// The server writes numbers as JSON numbers; the web defaults' "or digits in a string" is
    /// what it may read, not what it sends, and the hand-read bodies refuse it.
    /// </summary>
    public static Task NumbersAsNumbers(OpenApiSchema schema, OpenApiSchemaTransformerContext context, CancellationToken ct)
    {
        if (schema.Type is { } type && type.HasFlag(JsonSchemaType.String)
            && (type.HasFlag(JsonSchemaType.Integer) || type.HasFlag(JsonSchemaType.Number)))
        {
            schema.Type = type & ~JsonSchemaType.String;
            schema.Pattern = null;
        }

        return Task.CompletedTask;
    }
}
