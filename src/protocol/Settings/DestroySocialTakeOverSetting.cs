/*
 * Posts the removal of the social take-over setting for the game platform held in ServerConsts. No
 * global id is sent, and the response reads nothing from the answer's map.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class DestroySocialTakeOverSettingRequest : ServerRequest
{
    public DestroySocialTakeOverSettingRequest()
        : base(MethodType.POST, "settings/destroy_social_take_over_setting") =>
        Parameter.Set("game_platform_type_id", ServerConsts.GamePlatformType);
}

public sealed class DestroySocialTakeOverSettingResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
