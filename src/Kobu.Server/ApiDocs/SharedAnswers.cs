/*
 * Completes each operation the framework builds from a route. TransformAsync reads the endpoint's
 * metadata, sets the id and tag from the handler method, widens statuses declared with several
 * bodies, adds the shared errors through Add and finally sets the security. The error bodies refer
 * to one ErrorMessage schema, which ErrorReferenceAsync registers in the document on first use.
 * AllowEveryDeclaredBodyAsync must run before Add: it replaces a status's schema, and would drop
 * an error that Add had put there.
 */
namespace Kobu.Server.ApiDocs;

using System.Globalization;
using System.Reflection;
using Kobu.Server.Http;
using Kobu.Server.Security;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Mvc.ModelBinding;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.OpenApi;

/// <summary>
/// Adds the answers the pipeline gives around every handler (a bad or large body, no token, a
/// refused rate, the server's own fault, busy), and each call's security, to every operation.
/// </summary>
internal sealed class SharedAnswers : IOpenApiOperationTransformer
{
    private const string Json = "application/json";
    /// <summary>
    /// The component's id in the document; Add recognises an error body that is already present by
    /// comparing references with it.
    /// </summary>
    private const string ErrorSchema = nameof(ErrorMessage);

    /// <summary>
    /// Add reads this with the indexer when it creates a response, so a status newly passed to Add
    /// needs an entry here or the lookup throws.
    /// </summary>
    private static readonly Dictionary<int, string> Descriptions = new()
    {
        [StatusCodes.Status400BadRequest] = "The body or a parameter is missing or malformed.",
        [StatusCodes.Status401Unauthorized] = "No valid token or key was sent.",
        [StatusCodes.Status413PayloadTooLarge] = "The body is larger than the server takes.",
        [StatusCodes.Status415UnsupportedMediaType] = "The body is not sent as application/json.",
        [StatusCodes.Status429TooManyRequests] = "Too many calls: wait for the seconds in Retry-After.",
        [StatusCodes.Status500InternalServerError] = "The server failed; the cause is in its log only.",
        [StatusCodes.Status503ServiceUnavailable] = "The database is busy or unreachable: try again after Retry-After.",
    };

    public async Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        var document = context.Document ?? throw new InvalidOperationException("The operation has no document.");
        var metadata = context.Description.ActionDescriptor.EndpointMetadata;
        var authorized = metadata.OfType<IAuthorizeData>().Any();
        var hasBody = operation.RequestBody is not null;

        // Ids and tags follow the handlers: OpenGame in GameEndpoints is "OpenGame" under "Games".
        var handler = metadata.OfType<MethodInfo>().FirstOrDefault();
        // Without a handler method in the metadata, the id and tags stay as the framework left
        // them.
        if (handler is not null)
        {
            var area = handler.DeclaringType?.Name.Replace("Endpoints", "", StringComparison.Ordinal);
            // The five characters cut are "Async", so a handler named ListAsync would give "List".
            // The id is only assigned when the route has not set one itself.
            var name = handler.Name.EndsWith("Async", StringComparison.Ordinal) ? handler.Name[..^5] : handler.Name;
            // The older service repeats the game's verbs (SignIn, SignOut): its ids carry its name.
            operation.OperationId ??= area == "Older" ? area + name : name;
            if (area is { Length: > 0 })
            {
                operation.Tags = new HashSet<OpenApiTagReference> { new(ApiDocument.AreaTag(area), document) };
            }
        }

        await AllowEveryDeclaredBodyAsync(operation, context, metadata, cancellationToken);
        var error = await ErrorReferenceAsync(document, context, cancellationToken);
        // A call with neither a body nor parameters has nothing to bind, so it gets no 400.
        if (hasBody || context.Description.ParameterDescriptions.Count > 0)
        {
            Add(operation, StatusCodes.Status400BadRequest, error);
        }

        // Only authorization metadata counts here. A call whose check is a filter, named by
        // DocumentedSecurity, shows a 401 only if its route declares one.
        if (authorized)
        {
            Add(operation, StatusCodes.Status401Unauthorized, error);
        }

        if (hasBody)
        {
            Add(operation, StatusCodes.Status413PayloadTooLarge, error);
        }

        // Narrower than hasBody: a request body that is not bound as a body parameter, such as a
        // form, gets the 413 but not the 415.
        if (context.Description.ParameterDescriptions.Any(parameter => parameter.Source == BindingSource.Body))
        {
            Add(operation, StatusCodes.Status415UnsupportedMediaType, error);
        }

        // The account group's attempt filter is neither of these, which is why AccountEndpoints
        // declares its 429 itself.
        if (metadata.OfType<EnableRateLimitingAttribute>().Any() || metadata.OfType<PlayerWriteLimited>().Any())
        {
            Add(operation, StatusCodes.Status429TooManyRequests, error);
        }

        Add(operation, StatusCodes.Status500InternalServerError, error);
        Add(operation, StatusCodes.Status503ServiceUnavailable, error);

        // The last entry wins, so a route's own declaration overrides its group's. An explicit
        // DocumentedSecurity also replaces the bearer default, and one without schemes marks the
        // call as open.
        var schemes = metadata.OfType<DocumentedSecurity>().LastOrDefault()?.Schemes
            ?? (authorized ? [ApiDocument.BearerScheme] : []);
        // Schemes inside one requirement are needed together; alternatives would each need a
        // requirement of their own. With no schemes it stays empty, which means no credentials.
        var requirement = new OpenApiSecurityRequirement();
        foreach (var scheme in schemes)
        {
            requirement[new OpenApiSecuritySchemeReference(scheme, document)] = [];
        }

        operation.Security = [requirement];
    }

    /// <summary>
    /// A status that a handler answers with two bodies (a pet or {}; the older service's error or the
    /// shared one) is described with the first body only: this allows each.
    /// </summary>
    private static async Task AllowEveryDeclaredBodyAsync(
        OpenApiOperation operation, OpenApiOperationTransformerContext context, IList<object> metadata, CancellationToken ct)
    {
        foreach (var status in metadata.OfType<IProducesResponseTypeMetadata>()
            .Where(declared => declared.Type is not null && declared.Type != typeof(void))
            .GroupBy(declared => declared.StatusCode))
        {
            var types = status.Select(declared => declared.Type!).Distinct().ToList();
            var key = status.Key.ToString(CultureInfo.InvariantCulture);
            // One distinct type needs no choice, and a status without a JSON body in the operation
            // has no schema to widen.
            if (types.Count < 2 || operation.Responses?.TryGetValue(key, out var response) != true
                || response!.Content?.TryGetValue(Json, out var media) != true || media is null)
            {
                continue;
            }

            var options = new List<IOpenApiSchema>();
            foreach (var type in types)
            {
                // The error goes in as a reference because Add looks for that reference; an inline
                // copy would make it list the error a second time.
                options.Add(type == typeof(ErrorMessage)
                    ? await ErrorReferenceAsync(context.Document!, context, ct)
                    : await context.GetOrCreateSchemaAsync(type, null, ct));
            }

            // Replaces the first body's schema without losing it, since that type is among the
            // options too.
            media.Schema = new OpenApiSchema { AnyOf = options };
        }
    }

    private static async Task<IOpenApiSchema> ErrorReferenceAsync(
        OpenApiDocument document, OpenApiOperationTransformerContext context, CancellationToken ct)
    {
        document.Components ??= new OpenApiComponents();
        document.Components.Schemas ??= new Dictionary<string, IOpenApiSchema>();
        // Operations share the document, so the first one registers the schema and later ones only
        // refer to it.
        if (!document.Components.Schemas.ContainsKey(ErrorSchema))
        {
            document.AddComponent(ErrorSchema, await context.GetOrCreateSchemaAsync(typeof(ErrorMessage), null, ct));
        }

        return new OpenApiSchemaReference(ErrorSchema, document);
    }

    /// <summary>Adds the answer, or, where the handler already gives that status with another body, allows either body.</summary>
    private static void Add(OpenApiOperation operation, int status, IOpenApiSchema error)
    {
        operation.Responses ??= [];
        var key = status.ToString(CultureInfo.InvariantCulture);
        if (!operation.Responses.TryGetValue(key, out var existing))
        {
            operation.Responses[key] = new OpenApiResponse
            {
                Description = Descriptions[status],
                Content = new Dictionary<string, OpenApiMediaType> { [Json] = new() { Schema = error } },
            };
            return;
        }

        // A response declared without a JSON schema is left as the handler described it.
        if (existing.Content is null || !existing.Content.TryGetValue(Json, out var media) || media.Schema is null)
        {
            return;
        }

        if (media.Schema is OpenApiSchemaReference { Reference.Id: ErrorSchema })
        {
            return;
        }

        // A choice already made, for instance by AllowEveryDeclaredBodyAsync, is extended in place
        // instead of being nested in another.
        if (media.Schema.AnyOf is { } options)
        {
            if (!options.OfType<OpenApiSchemaReference>().Any(option => option.Reference.Id == ErrorSchema))
            {
                options.Add(error);
            }

            return;
        }

        // A single other body becomes a choice of two: a 401 described with the older service's
        // error then allows that error or ErrorMessage.
        media.Schema = new OpenApiSchema { AnyOf = [media.Schema, error] };
    }
}
