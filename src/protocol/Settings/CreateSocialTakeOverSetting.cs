/*
 * Registers a social take-over setting for a global id on the current game platform; the response
 * keeps one flag, which tells whether a synchronizable setting exists.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Settings;

public sealed class CreateSocialTakeOverSettingRequest : ServerRequest
{
    public CreateSocialTakeOverSettingRequest(string? globalId)
        : base(MethodType.POST, "settings/create_social_take_over_setting")
    {
        // The platform type is read from ServerConsts when the request is built, not when it is
        // sent.
        Parameter.Set("game_platform_type_id", ServerConsts.GamePlatformType);
        Parameter.Set("global_id", globalId);
    }
}

public sealed class CreateSocialTakeOverSettingResponse : ServerResponse
{
    public bool SynchronizableSettingExists { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        SynchronizableSettingExists = map.GetValue<bool>("synchronizable_setting_exists");
    }
}
