/*
 * Sets up the OpenAPI document in two steps: AddApiDocument registers it with its transformers,
 * and MapApiDocument adds the route that serves it. DescribeAsync fills in what belongs to the
 * document as a whole (info, tags, security schemes, the metrics path), while SharedAnswers works
 * on single operations and BodyDescription on schemas. SharedAnswers also takes its tags and
 * scheme names from here, so they have to match what DescribeAsync declares.
 */
namespace Kobu.Server.ApiDocs;

using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

/// <summary>
/// The server's OpenAPI document at "/openapi/v1.json", built from the routes themselves so it cannot
/// drift from them; a copy is checked in as docs/openapi/v1.json.
/// </summary>
internal static class ApiDocument
{
    /// <summary>
    /// Path has no documentName placeholder, so MapOpenApi looks the document up under its default
    /// name, v1. With another value here the document would be registered under a name that route
    /// does not ask for.
    /// </summary>
    public const string Name = "v1";
    public const string Path = "/openapi/" + Name + ".json";
    /// <summary>
    /// This and ApiKeyScheme are the keys under which DescribeAsync declares the schemes; a
    /// security requirement refers to a scheme by exactly this key.
    /// </summary>
    public const string BearerScheme = "bearer";
    public const string ApiKeyScheme = "olderApiKey";
    public const string MetricsPath = "/metrics";

    public static IServiceCollection AddApiDocument(this IServiceCollection services) =>
        services.AddOpenApi(Name, options =>
        {
            options.OpenApiVersion = OpenApiSpecVersion.OpenApi3_1;
            options.AddDocumentTransformer(DescribeAsync);
            options.AddOperationTransformer<SharedAnswers>();
            options.AddSchemaTransformer(BodyDescription.NumbersAsNumbers);
        });

    public static IEndpointRouteBuilder MapApiDocument(this IEndpointRouteBuilder routes)
    {
        // Excluded so that the document does not list the route that serves it.
        routes.MapOpenApi(Path).ExcludeFromDescription();
        return routes;
    }

    /// <summary>
    /// AreaTag must return one of these names for an operation's tag to have a description:
    /// "Account" becomes "Accounts", while "Scoreboard" passes through unchanged. A new handler
    /// class needs an entry here, and a case there if its name differs.
    /// </summary>
    private static readonly (string Name, string Description)[] Areas =
    [
        ("Health", "Probes for the server and its database."),
        ("Accounts", "Sign-in, refresh, account creation and sign-out."),
        ("Pets", "The signed-in player's pets."),
        ("Games", "A run's life: opened with a pet, closed once with its result; and its reward."),
        ("Scoreboard", "The best scores."),
        ("Songs", "The song list and the songs' audio."),
        ("Older", "The older account service: token or form sign-in, the user list and each user's own score."),
        ("Metrics", "What the server is doing, for a Prometheus scraper."),
    ];

    /// <summary>The tag of an area, as the handlers' classes name it ("Account" from AccountEndpoints).</summary>
    public static string AreaTag(string area) => area switch
    {
        "Account" => "Accounts",
        "Pet" => "Pets",
        "Game" => "Games",
        "Song" => "Songs",
        _ => area,
    };

    private static Task DescribeAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken ct)
    {
        document.Info = new OpenApiInfo
        {
            Title = "Kobu game server",
            Version = "1",
            Description = "The game's API (accounts, pets, games, scoreboard), the song list and its audio, health probes, "
                + "the metrics scrape and the older account service under /older. Every failure answers "
                + "{\"message\": ...}; the older service's own failures add \"name\" and \"url\".",
            License = new OpenApiLicense { Name = "Proprietary", Identifier = "LicenseRef-Proprietary" },
        };
        // The address is the caller's to know: a document that named the one it was fetched from would differ per host.
        document.Servers = [new OpenApiServer { Url = "/" }];
        // Assigned, not added to, so the document's tag list is exactly the areas above.
        document.Tags = new HashSet<OpenApiTag>(Areas.Select(area => new OpenApiTag { Name = area.Name, Description = area.Description }));
        DescribeMetrics(document);
        // Components already present are kept, because SharedAnswers registers the error schema
        // there. Only the security schemes are set as a whole.
        document.Components ??= new OpenApiComponents();
        document.Components.SecuritySchemes = new Dictionary<string, IOpenApiSecurityScheme>
        {
            [BearerScheme] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.Http,
                Scheme = "bearer",
                Description = "The access token from sign-in (\"Authorization: Bearer <token>\").",
            },
            [ApiKeyScheme] = new OpenApiSecurityScheme
            {
                Type = SecuritySchemeType.ApiKey,
                In = ParameterLocation.Header,
                Name = "x-api-key",
                Description = "The older service's API key.",
            },
        };
        // Nothing above awaits; the task is there for the transformer's signature.
        return Task.CompletedTask;
    }

    /// <summary>The scrape is the exporter's own route, which the route-based description does not see.</summary>
    private static void DescribeMetrics(OpenApiDocument document)
    {
        // Only a reference by name: the schema itself is registered by
        // SharedAnswers.ErrorReferenceAsync under the same nameof.
        var error = new Dictionary<string, OpenApiMediaType>
        {
            ["application/json"] = new() { Schema = new OpenApiSchemaReference(nameof(Http.ErrorMessage), document) },
        };
        document.Paths ??= [];
        // Written out in full, since SharedAnswers only sees operations built from described
        // routes and adds nothing here. The single empty security requirement says that the call
        // needs no credentials. A change to the scrape's formats or statuses has to be repeated
        // here by hand.
        document.Paths[MetricsPath] = new OpenApiPathItem
        {
            Operations = new Dictionary<HttpMethod, OpenApiOperation>
            {
                [HttpMethod.Get] = new()
                {
                    OperationId = "GetMetrics",
                    Summary = "The server's metrics in Prometheus' text format",
                    Tags = new HashSet<OpenApiTagReference> { new("Metrics", document) },
                    Security = [new OpenApiSecurityRequirement()],
                    Responses = new OpenApiResponses
                    {
                        ["200"] = new OpenApiResponse
                        {
                            Description = "The current values.",
                            Content = new Dictionary<string, OpenApiMediaType>
                            {
                                ["text/plain"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String } },
                                ["application/openmetrics-text"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String } },
                            },
                        },
                        ["404"] = new OpenApiResponse { Description = "Metrics are off (Metrics:Enabled is false).", Content = error },
                    },
                },
            },
        };
    }
}
