using System.Globalization;
using System.Security.Cryptography;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>The title voice: one of the 70 title voices, drawn at random.</summary>
public sealed class Titles : IApiFeature
{
    public void Register(ApiRoutes routes) => routes.Add("titles/get_title_voice_asset", c =>
        c.Answer["title_voice_asset"] = new OrderedDictionary<string, object?>
        {
            ["code"] = "web:voice/character/" + RandomNumberGenerator.GetInt32(1, 71).ToString(CultureInfo.InvariantCulture) + "/appli_title-1.wav",
        });
}
