using Microsoft.AspNetCore.Http;

namespace Sorvell.Sandbox;

/// <summary>
/// The game API's hook. It sees every request under "/api/" first; a request it does not take falls through to the
/// plain pages in www/api/ and then to a 404.
/// </summary>
public interface IApiHandler
{
    /// <param name="apiPath">The path after "/api/", decoded, e.g. "titles/get_title_voice_asset".</param>
    /// <returns>True when it wrote the answer.</returns>
    Task<bool> TryHandleAsync(HttpContext context, string apiPath);
}
