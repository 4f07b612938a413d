/*
 * Pairs each outcome with its status code and body shape, an Envelope for success and an
 * ErrorMessage for the rest, so a handler names only the outcome.
 */
namespace Kobu.Server.Http;

using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>Short forms for the answers every area gives.</summary>
internal static class Wire
{
    public static Ok<Envelope<T>> Data<T>(T data) => TypedResults.Ok(new Envelope<T>(data));

    /// <summary>
    /// Status 422, for a request that was understood but refused.
    /// </summary>
    public static UnprocessableEntity<ErrorMessage> Refused(string message) =>
        TypedResults.UnprocessableEntity(new ErrorMessage(message));

    public static NotFound<ErrorMessage> NotFound(string message) => TypedResults.NotFound(new ErrorMessage(message));

    public static Conflict<ErrorMessage> Conflict(string message) => TypedResults.Conflict(new ErrorMessage(message));
}
