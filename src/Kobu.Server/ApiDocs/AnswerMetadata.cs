namespace Kobu.Server.ApiDocs;

/// <summary>Declares an answer on a whole route group, which the framework's Produces offers only per route.</summary>
internal static class AnswerMetadata
{
    public static TBuilder Answers<TBody, TBuilder>(this TBuilder builder, int status)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new ProducesResponseTypeMetadata(status, typeof(TBody), ["application/json"]));
}
