/*
 * Registers the device for push notifications, either by registration id or by a raw device token.
 * The token is sent as two hexadecimal digits for each byte, so the bytes 10 and 255 become
 * "0aff".
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class UpdatePushNotificationSettingRequest : ServerRequest
{
    /// <summary>
    /// A bare null argument fits both constructors and does not compile without a cast.
    /// </summary>
    public UpdatePushNotificationSettingRequest(string? registrationId)
        : base(MethodType.POST, "/settings/update_push_notification_setting") =>
        Parameter.Set("registration_id", registrationId);

    /// <summary>Sends a device token as lower-case hexadecimal text; nothing calls it.</summary>
    public UpdatePushNotificationSettingRequest(byte[] deviceToken)
        : base(MethodType.POST, "/settings/update_push_notification_setting") =>
        Parameter.Set("device_token", Convert.ToHexStringLower(deviceToken));
}

public sealed class UpdatePushNotificationSettingResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
