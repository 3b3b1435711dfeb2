/*
 * Loads the values of the settings screen in one GET: take-over data, the search id, input length
 * limits and notification switches. The request names the game platform from ServerConsts, and
 * AfterInitialize copies the answer into the response's own properties without touching shared
 * state.
 */
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Settings;

public sealed class IndexRequest : ServerRequest
{
    public IndexRequest()
        : base(MethodType.GET, "settings/") =>
        Parameter.Set("game_platform_type_id", ServerConsts.GamePlatformType);
}

public sealed class IndexResponse : ServerResponse
{
    /// <summary>
    /// Nullable, unlike the flags and limits, so it needs a check before it is displayed.
    /// </summary>
    public string? TakeOverCode { get; private set; }

    public bool PasswordExist { get; private set; }

    public string? SearchId { get; private set; }

    /// <summary>
    /// This limit and the three after it are merely carried here; code that accepts the input has
    /// to apply them.
    /// </summary>
    public int MaxNicknameLength { get; private set; }

    public int MaxStoryNameLength { get; private set; }

    public int MaxTakeOverPasswordLength { get; private set; }

    public int MinTakeOverPasswordLength { get; private set; }

    /// <summary>
    /// The four notification switches are independent values; none is derived from another.
    /// </summary>
    public bool EnableTalkNotification { get; private set; }

    public bool EnableLargeMissionHelpNotification { get; private set; }

    public bool EnableEmergencyMissionHelpNotification { get; private set; }

    public bool EnableSpecialMissionHelpNotification { get; private set; }

    public bool SocialTakeOverSettingExists { get; private set; }

    /// <summary>
    /// Each property has its own key and no default is supplied here, so an absent key yields
    /// whatever GetValue gives for the type.
    /// </summary>
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        TakeOverCode = map.GetValue<string?>("take_over_code");
        PasswordExist = map.GetValue<bool>("password_exist");
        SearchId = map.GetValue<string?>("search_id");
        MaxNicknameLength = map.GetValue<int>("max_nickname_length");
        MaxStoryNameLength = map.GetValue<int>("max_story_name_length");
        MaxTakeOverPasswordLength = map.GetValue<int>("max_take_over_password_length");
        MinTakeOverPasswordLength = map.GetValue<int>("min_take_over_password_length");
        EnableTalkNotification = map.GetValue<bool>("enable_talk_notification");
        EnableLargeMissionHelpNotification = map.GetValue<bool>("enable_large_mission_help_notification");
        EnableEmergencyMissionHelpNotification = map.GetValue<bool>("enable_emergency_mission_help_notification");
        EnableSpecialMissionHelpNotification = map.GetValue<bool>("enable_special_mission_help_notification");
        SocialTakeOverSettingExists = map.GetValue<bool>("social_take_over_setting_exists");
    }
}
