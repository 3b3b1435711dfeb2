/*
 * Posts a global id and the current game platform to synchronize the social take-over setting.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class SynchronizeSocialTakeOverSettingRequest : ServerRequest
{
    public SynchronizeSocialTakeOverSettingRequest(string? globalId)
        : base(MethodType.POST, "settings/synchronize_social_take_over_setting")
    {
        // Taken from ServerConsts at construction, so the platform type must be set before then.
        Parameter.Set("game_platform_type_id", ServerConsts.GamePlatformType);
        Parameter.Set("global_id", globalId);
    }
}

public sealed class SynchronizeSocialTakeOverSettingResponse : ServerResponse
{
    /// <summary>
    /// The answer's map is left unread; the response exposes no result of its own.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
