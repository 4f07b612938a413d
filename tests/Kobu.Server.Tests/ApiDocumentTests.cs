/*
 * Fetches the API document from a running test server and compares it as a JSON tree with the copy
 * in the repository, with the server's own routes, and with what the regenerate command writes.
 * Comparing trees rather than text keeps layout and member order from mattering. When two trees
 * differ, a recursive search names the first place where they part, so that the failure can be
 * acted on.
 */
namespace Kobu.Server.Tests;

using System.Net;
using System.Text.Json.Nodes;
using Kobu.Server.ApiDocs;
using Kobu.Server.Tests.Support;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The OpenAPI document: served, equal to the checked-in copy, and naming every route the server maps.</summary>
public sealed class ApiDocumentTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private static readonly string Regenerate =
        $"run `{WriteApiDocumentCommand.FromRepositoryRoot}` from the repository's root and commit {WriteApiDocumentCommand.CheckedInPath}";

    [Fact]
    public async Task TheServedDocumentIsTheCheckedInOne()
    {
        var served = await ServedAsync();
        // The repository copy is looked for from the build's folder; a null answer means the tests
        // run outside a repository, which is reported apart from a missing file.
        var path = WriteApiDocumentCommand.CheckedInCopy(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("These tests run from a build inside the repository.");
        Assert.True(File.Exists(path), $"{path} is missing: {Regenerate}.");
        var checkedIn = JsonNode.Parse(await File.ReadAllTextAsync(path, TestContext.Current.CancellationToken));
        Assert.True(JsonNode.DeepEquals(served, checkedIn), $"The served API document differs from {path}: {Regenerate}. {FirstDifference(served, checkedIn)}");
    }

    [Fact]
    public async Task EveryRouteTheServerMapsIsInTheDocumentWithItsMethods()
    {
        var paths = (await ServedAsync())?["paths"]?.AsObject() ?? throw new InvalidOperationException("The document has no paths.");
        // Routes are read from the running server, so a newly mapped one is checked without being
        // listed here. The document's own route is left out, and a route that names no methods
        // becomes "(any)", which then shows up as missing.
        var routes = fixture.Server.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(route => route.RoutePattern.RawText != ApiDocument.Path)
            .SelectMany(route => (route.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["(any)"])
                .Select(method => (Path: "/" + route.RoutePattern.RawText!.Trim('/'), Method: method.ToLowerInvariant())))
            .ToList();
        Assert.NotEmpty(routes);
        var missing = routes.Where(route => paths[route.Path]?[route.Method] is null).ToList();
        Assert.True(missing.Count == 0, "Not in the document: " + string.Join(", ", missing));
        Assert.NotNull(paths["/metrics"]?["get"]);
    }

    [Fact]
    public async Task TheRegenerateCommandWritesTheServedDocument()
    {
        // The command writes into a temporary folder, so the test leaves the checked-in copy
        // untouched.
        using var folder = new TempFolder("kobu-openapi");
        var file = Path.Combine(folder.Path, "v1.json");
        var (code, output, error) = await ServerCommand.RunAsync([WriteApiDocumentCommand.Name, file], TestContext.Current.CancellationToken);
        Assert.True(code == 0, $"{code}: {output} {error}");
        var written = JsonNode.Parse(await File.ReadAllTextAsync(file, TestContext.Current.CancellationToken));
        Assert.True(JsonNode.DeepEquals(await ServedAsync(), written), FirstDifference(await ServedAsync(), written));
    }

    private async Task<JsonNode?> ServedAsync()
    {
        var answer = await fixture.Server.SendAsync(HttpMethod.Get, ApiDocument.Path.TrimStart('/'));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return JsonNode.Parse(answer.Text);
    }

    /// <summary>The first place the two trees part, so the failure says what changed.</summary>
    private static string FirstDifference(JsonNode? served, JsonNode? stored, string at = "$")
    {
        if (JsonNode.DeepEquals(served, stored))
        {
            return "";
        }

        // Only objects are searched member by member. Arrays and plain values are reported whole
        // at the path reached so far.
        if (served is JsonObject left && stored is JsonObject right)
        {
            // The union of both key sets also visits members that only one side has; the other
            // side then gives null, printed as "nothing".
            foreach (var key in left.Select(pair => pair.Key).Union(right.Select(pair => pair.Key)))
            {
                if (!JsonNode.DeepEquals(left[key], right[key]))
                {
                    // The path grows by one name per level: if only the title inside info differs,
                    // the search goes from $ to $.info and ends at $.info.title.
                    return FirstDifference(left[key], right[key], $"{at}.{key}");
                }
            }
        }

        return $"First difference at {at}: served {Cut(served)}, checked in {Cut(stored)}.";
    }

    private static string Cut(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "nothing";
        // Texts over 200 characters are cut, because a differing array or a member missing on one
        // side can be a large part of the document.
        return text.Length > 200 ? text[..200] + "..." : text;
    }
}
