using Sorvell.Data;

namespace Sorvell.Protocol.Settings;

public sealed class SynchronizeSocialTakeOverSettingRequest : ServerRequest
{
    public SynchronizeSocialTakeOverSettingRequest(string? globalId)
        : base(MethodType.POST, "settings/synchronize_social_take_over_setting")
    {
        Parameter.Set("game_platform_type_id", GamePlatform.GetGameCenterType());
        Parameter.Set("global_id", globalId);
    }
}

public sealed class SynchronizeSocialTakeOverSettingResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
