namespace Kobu.Server.Http;

using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

/// <summary>Writes {"message": ...} answers from middleware, where no endpoint result exists.</summary>
internal static class ErrorResponses
{
    /// <summary>
    /// Writes the answer. <paramref name="unlessAborted"/> false writes even when the request's token
    /// is cancelled, as it is when the request's own deadline passed.
    /// </summary>
    public static Task WriteAsync(HttpContext context, int status, string? message = null, bool unlessAborted = true)
    {
        var response = context.Response;
        if (response.HasStarted)
        {
            return Task.CompletedTask;
        }

        response.StatusCode = status;
        var json = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        return response.WriteAsJsonAsync(
            new ErrorMessage(message ?? DefaultMessage(status)), json, unlessAborted ? context.RequestAborted : CancellationToken.None);
    }

    public static string DefaultMessage(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "The request body is missing or is not valid JSON for this call.",
        StatusCodes.Status401Unauthorized => "Sign in first: this call needs a valid bearer token.",
        StatusCodes.Status404NotFound => "There is nothing at this address.",
        StatusCodes.Status405MethodNotAllowed => "This address does not take that method.",
        StatusCodes.Status413PayloadTooLarge => "The request body is too large.",
        StatusCodes.Status415UnsupportedMediaType => "Send the request body as application/json.",
        StatusCodes.Status429TooManyRequests => "Too many attempts from this address. Wait a minute and try again.",
        >= 500 => "Something went wrong on the server. Try again later.",
        _ => "The request could not be handled.",
    };
}
