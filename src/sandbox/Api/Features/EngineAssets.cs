namespace Sorvell.Sandbox.Api.Features;

/// <summary>The opening movie's description, for the movie sample: the pack's movie on this host, by version.</summary>
public sealed class EngineAssets : IApiFeature
{
    public void Register(ApiRoutes routes) => routes.Add("engine_asset/get_video_asset", c =>
        c.Answer["video_asset"] = new OrderedDictionary<string, object?>
        {
            ["url"] = c.BaseUrl.TrimEnd('/') + MasterData.MoviePath,
            ["version"] = c.Master.MovieVersion,
        });
}
