/*
 * Builds the older service's answers: success is status 200 with a fixed text code, failure
 * carries the caller's status and the request path without its query.
 */
namespace Kobu.Server.Older;

using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>Short forms for the older service's answers.</summary>
internal static class OlderResults
{
    public const string Code = "200";

    public static Ok<OlderAnswer<T>> Data<T>(T data) => TypedResults.Ok(new OlderAnswer<T>(Code, true, data));

    public static JsonHttpResult<OlderError> Failure(HttpContext http, int status, string name, string message) =>
        TypedResults.Json(new OlderError(name, message, http.Request.Path.Value ?? ""), statusCode: status);
}
