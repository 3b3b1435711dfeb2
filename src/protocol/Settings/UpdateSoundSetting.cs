namespace Sorvell.Protocol.Settings;

public sealed class UpdateSoundSettingRequest : ServerRequest
{
    public UpdateSoundSettingRequest()
        : base(MethodType.POST, "/settings/update_sound_setting")
    {
    }
}
