namespace Kobu.Server.Older;

using Microsoft.AspNetCore.Http.HttpResults;

/// <summary>Refuses a call without the right "x-api-key" before its handler runs, so it changes nothing.</summary>
internal sealed class OlderApiKeyFilter(OlderApiKey key) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var offered = http.Request.Headers[OlderApiKey.Header];
        if (offered.Count != 1 || !key.Matches(offered[0]))
        {
            return OlderResults.Failure(http, StatusCodes.Status401Unauthorized, "invalid_api_key",
                "This call needs the service's API key in the x-api-key header.");
        }

        return await next(context);
    }
}
