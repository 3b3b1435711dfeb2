using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

/// <summary>One flag under the key its caller names, sent as the text "True" or "False".</summary>
public sealed class UpdatePushNotificationEnableSettingRequest : ServerRequest
{
    public UpdatePushNotificationEnableSettingRequest(string key, bool enable)
        : base(MethodType.POST, "/settings/update_push_notification_enable_setting") =>
        Parameter.Set(key, enable ? "True" : "False");
}

public sealed class UpdatePushNotificationEnableSettingResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
